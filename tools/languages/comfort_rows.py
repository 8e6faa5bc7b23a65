#!/usr/bin/env python3
"""Writes the rows of the comfort settings, difficulty, captions and catch replay (241-268) into
every language file. Each row must still be free ("Nothing here.", or already ours) before it is
written; run from the repository root, then tools/fonts/subset_fonts.py for the CJK faces."""
import pathlib
import sys

FIRST = 241
KEYS = [
    "difficulty_label 0=difficulty name", "difficulty_gentle", "difficulty_classic", "difficulty_harsh",
    "settings_comfort_page", "settings_shake", "settings_fear_overlay", "settings_heartbeat_volume",
    "settings_field_of_view", "settings_invert_look", "settings_head_bob", "settings_toggle_crouch",
    "settings_toggle_run", "settings_caption_size", "settings_caption_background", "settings_captions",
    "settings_colour_blind", "settings_high_contrast_prompts", "settings_catch_replay",
    "caption_steps", "caption_door", "caption_heartbeat",
    "caption_ahead", "caption_behind", "caption_left", "caption_right",
    "replay_title", "replay_skip 0=key name",
]

ROWS = {
    "Eng": ["Difficulty: {0}", "Gentle", "Classic", "Harsh", "Comfort and accessibility", "Camera shake",
            "Fear overlay", "Heartbeat volume", "Field of view", "Invert look", "Head bob", "Toggle crouch",
            "Toggle run", "Caption size", "Caption background", "Captions", "Colour-blind colours",
            "High-contrast prompts", "Replay of the catch", "Footsteps", "Door", "Heartbeat",
            "ahead", "behind", "left", "right", "How was I seen?", "Press {0} to skip"],
    "Rus": ["Сложность: {0}", "Мягкая", "Классическая", "Суровая", "Удобство и доступность", "Тряска камеры",
            "Затемнение страха", "Громкость сердцебиения", "Поле зрения", "Инверсия обзора", "Покачивание головы",
            "Присесть нажатием", "Бег нажатием", "Размер субтитров", "Фон субтитров", "Субтитры",
            "Цвета для дальтоников", "Контрастные подсказки", "Повтор поимки", "Шаги", "Дверь", "Сердцебиение",
            "впереди", "сзади", "слева", "справа", "Как меня заметили?", "Нажмите {0}, чтобы пропустить"],
    "DE": ["Schwierigkeit: {0}", "Sanft", "Klassisch", "Hart", "Komfort und Barrierefreiheit", "Kamerawackeln",
           "Angst-Overlay", "Lautstärke des Herzschlags", "Sichtfeld", "Blick umkehren", "Kopfwippen",
           "Ducken umschalten", "Rennen umschalten", "Untertitelgröße", "Untertitelhintergrund", "Untertitel",
           "Farben für Farbenblinde", "Kontrastreiche Hinweise", "Wiederholung des Fangs", "Schritte", "Tür",
           "Herzschlag", "vorne", "hinten", "links", "rechts", "Wie wurde ich gesehen?", "{0} zum Überspringen"],
    "ES": ["Dificultad: {0}", "Suave", "Clásica", "Dura", "Comodidad y accesibilidad", "Vibración de cámara",
           "Velo del miedo", "Volumen del latido", "Campo de visión", "Invertir vista", "Balanceo de cabeza",
           "Agacharse al pulsar", "Correr al pulsar", "Tamaño de subtítulos", "Fondo de subtítulos", "Subtítulos",
           "Colores para daltónicos", "Avisos de alto contraste", "Repetición de la captura", "Pasos", "Puerta",
           "Latido", "delante", "detrás", "izquierda", "derecha", "¿Cómo me vieron?", "Pulsa {0} para saltar"],
    "ES-419": ["Dificultad: {0}", "Suave", "Clásica", "Dura", "Comodidad y accesibilidad", "Vibración de cámara",
               "Velo del miedo", "Volumen del latido", "Campo de visión", "Invertir vista", "Balanceo de cabeza",
               "Agacharse al presionar", "Correr al presionar", "Tamaño de subtítulos", "Fondo de subtítulos",
               "Subtítulos", "Colores para daltónicos", "Avisos de alto contraste", "Repetición de la captura",
               "Pasos", "Puerta", "Latido", "adelante", "atrás", "izquierda", "derecha", "¿Cómo me vieron?",
               "Presiona {0} para saltar"],
    "FR": ["Difficulté : {0}", "Douce", "Classique", "Rude", "Confort et accessibilité", "Tremblement de caméra",
           "Voile de peur", "Volume du battement de cœur", "Champ de vision", "Inverser la vue", "Balancement de la tête",
           "Accroupi par appui", "Course par appui", "Taille des sous-titres", "Fond des sous-titres", "Sous-titres",
           "Couleurs pour daltoniens", "Indications très contrastées", "Revoir la capture", "Pas", "Porte",
           "Battement de cœur", "devant", "derrière", "à gauche", "à droite", "Comment m'a-t-on vu ?",
           "Appuyez sur {0} pour passer"],
    "HU": ["Nehézség: {0}", "Kíméletes", "Klasszikus", "Kemény", "Kényelem és akadálymentesség", "Kamerarázás",
           "Félelem-fátyol", "Szívverés hangereje", "Látómező", "Fordított nézés", "Fejbillegés",
           "Guggolás kapcsolóval", "Futás kapcsolóval", "Feliratméret", "Felirat háttere", "Feliratok",
           "Színtévesztő-barát színek", "Nagy kontrasztú tippek", "Az elkapás visszajátszása", "Léptek", "Ajtó",
           "Szívverés", "elöl", "hátul", "balra", "jobbra", "Hogyan vettek észre?", "{0}: kihagyás"],
    "ID": ["Kesulitan: {0}", "Lembut", "Klasik", "Keras", "Kenyamanan dan aksesibilitas", "Guncangan kamera",
           "Lapisan rasa takut", "Volume detak jantung", "Bidang pandang", "Balik arah pandang", "Goyangan kepala",
           "Jongkok dengan tekan", "Lari dengan tekan", "Ukuran teks", "Latar teks", "Teks suara",
           "Warna ramah buta warna", "Petunjuk kontras tinggi", "Putar ulang tertangkap", "Langkah kaki", "Pintu",
           "Detak jantung", "depan", "belakang", "kiri", "kanan", "Bagaimana aku terlihat?", "Tekan {0} untuk lewati"],
    "IT": ["Difficoltà: {0}", "Gentile", "Classica", "Dura", "Comfort e accessibilità", "Scossa della telecamera",
           "Velo della paura", "Volume del battito", "Campo visivo", "Inverti visuale", "Oscillazione della testa",
           "Accovacciati a pressione", "Corsa a pressione", "Dimensione sottotitoli", "Sfondo sottotitoli",
           "Sottotitoli", "Colori per daltonici", "Suggerimenti ad alto contrasto", "Replay della cattura", "Passi",
           "Porta", "Battito", "davanti", "dietro", "a sinistra", "a destra", "Come mi hanno visto?",
           "Premi {0} per saltare"],
    "JA": ["難易度: {0}", "やさしい", "クラシック", "きびしい", "快適さとアクセシビリティ", "カメラの揺れ",
           "恐怖の演出", "心音の音量", "視野角", "視点の上下反転", "歩行時の頭の揺れ", "しゃがみ切り替え",
           "ダッシュ切り替え", "字幕の大きさ", "字幕の背景", "字幕", "色覚サポートの色", "高コントラストの案内",
           "捕まった場面の再生", "足音", "ドア", "心音", "前", "後ろ", "左", "右", "どうやって見つかった？",
           "{0}でスキップ"],
    "KO": ["난이도: {0}", "순한", "클래식", "가혹한", "편의 및 접근성", "카메라 흔들림", "공포 효과",
           "심장 박동 음량", "시야각", "시점 상하 반전", "머리 흔들림", "앉기 전환", "달리기 전환", "자막 크기",
           "자막 배경", "자막", "색각 이상 배려 색상", "고대비 안내", "잡힌 순간 다시 보기", "발소리", "문",
           "심장 박동", "앞", "뒤", "왼쪽", "오른쪽", "어떻게 들켰을까?", "{0} 키로 건너뛰기"],
    "PT": ["Dificuldade: {0}", "Suave", "Clássica", "Dura", "Conforto e acessibilidade", "Tremor da câmera",
           "Véu do medo", "Volume dos batimentos", "Campo de visão", "Inverter visão", "Balanço da cabeça",
           "Agachar ao tocar", "Correr ao tocar", "Tamanho das legendas", "Fundo das legendas", "Legendas",
           "Cores para daltônicos", "Dicas de alto contraste", "Replay da captura", "Passos", "Porta", "Batimentos",
           "à frente", "atrás", "à esquerda", "à direita", "Como fui visto?", "Pressione {0} para pular"],
    "TH": ["ความยาก: {0}", "ง่าย", "คลาสสิก", "โหด", "ความสะดวกและการเข้าถึง", "การสั่นของกล้อง",
           "เอฟเฟกต์ความกลัว", "ระดับเสียงหัวใจเต้น", "มุมมองภาพ", "กลับทิศการมอง", "การโยกของศีรษะ",
           "กดเพื่อย่อตัว", "กดเพื่อวิ่ง", "ขนาดคำบรรยาย", "พื้นหลังคำบรรยาย", "คำบรรยาย", "สีสำหรับผู้ตาบอดสี",
           "คำแนะนำคอนทราสต์สูง", "ดูการถูกจับซ้ำ", "เสียงฝีเท้า", "ประตู", "หัวใจเต้น", "ข้างหน้า", "ข้างหลัง",
           "ซ้าย", "ขวา", "ฉันถูกเห็นได้อย่างไร?", "กด {0} เพื่อข้าม"],
    "TR": ["Zorluk: {0}", "Yumuşak", "Klasik", "Sert", "Konfor ve erişilebilirlik", "Kamera sarsıntısı",
           "Korku katmanı", "Kalp atışı sesi", "Görüş alanı", "Bakışı ters çevir", "Baş sallanması",
           "Çömelme aç/kapa", "Koşma aç/kapa", "Altyazı boyutu", "Altyazı arka planı", "Altyazılar",
           "Renk körü dostu renkler", "Yüksek kontrastlı ipuçları", "Yakalanmanın tekrarı", "Ayak sesleri", "Kapı",
           "Kalp atışı", "önde", "arkada", "solda", "sağda", "Beni nasıl gördüler?", "Geçmek için {0}"],
    "ZH-CN": ["难度：{0}", "温和", "经典", "严苛", "舒适与无障碍", "镜头晃动", "恐惧遮罩", "心跳音量", "视野",
              "反转视角", "头部晃动", "切换蹲下", "切换奔跑", "字幕大小", "字幕背景", "字幕", "色盲友好颜色",
              "高对比度提示", "被抓回放", "脚步声", "门", "心跳", "前方", "后方", "左侧", "右侧", "我是怎么被发现的？",
              "按 {0} 跳过"],
}


def main() -> int:
    root = pathlib.Path("assets/Languages")
    for name, rows in ROWS.items():
        assert len(rows) == len(KEYS), name
        path = root / f"{name}.txt"
        lines = path.read_text(encoding="utf-8").split("\n")
        for i, (text, key) in enumerate(zip(rows, KEYS)):
            n = FIRST + i
            current = lines[n - 1]
            ours = current.endswith(";" + key)
            if not ours and not current.endswith(";reserved"):
                print(f"{path}:{n} is taken: {current}", file=sys.stderr)
                return 1
            assert ";" not in text, text
            lines[n - 1] = f"{text};{key}"
        path.write_text("\n".join(lines), encoding="utf-8")
    return 0


if __name__ == "__main__":
    sys.exit(main())
