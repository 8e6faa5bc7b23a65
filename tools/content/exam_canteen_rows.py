#!/usr/bin/env python3
"""Writes the classroom's and the canteen's texts into rows 460-487 of the 15 language files.

Run from anywhere; it rewrites only those rows (each line is "text;comment").
"""
import os

REPO = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
LANG_DIR = os.path.join(REPO, "assets", "Languages")
FIRST = 460

# (comment, {language: text}); the languages in the order of the table below.
LANGS = ["Eng", "Rus", "DE", "ES-419", "ES", "FR", "ID", "IT", "JA", "KO", "PT", "TH", "TR", "ZH-CN", "HU"]

def row(comment, *texts):
    assert len(texts) == len(LANGS), comment
    return comment, dict(zip(LANGS, texts))

ROWS = [
    row("exam_title",
        "Maths and nature test — class 4B", "Контрольная по математике и природе — 4 «Б»",
        "Test in Mathe und Sachkunde — Klasse 4B", "Examen de matemáticas y ciencias — 4.º B",
        "Examen de mates y naturales — 4.º B", "Contrôle de maths et de sciences — CM1 B",
        "Ulangan matematika dan IPA — kelas 4B", "Verifica di matematica e scienze — 4ª B",
        "算数と理科のテスト — 4年B組", "수학·자연 시험 — 4학년 B반", "Prova de matemática e ciências — 4.º B",
        "ข้อสอบคณิตศาสตร์และวิทยาศาสตร์ — ป.4/2", "Matematik ve fen sınavı — 4-B sınıfı",
        "数学和自然测验 — 四年级二班", "Matek- és környezetismeret-dolgozat — 4. B"),
    row("exam_name_line",
        "Name: ______________", "Имя: ______________", "Name: ______________", "Nombre: ______________",
        "Nombre: ______________", "Nom : ______________", "Nama: ______________", "Nome: ______________",
        "名前：______________", "이름: ______________", "Nome: ______________", "ชื่อ: ______________",
        "Ad: ______________", "姓名：______________", "Név: ______________"),
    row("exam_q1",
        "1. How much is 7 + 5?", "1. Сколько будет 7 + 5?", "1. Wie viel ist 7 + 5?", "1. ¿Cuánto es 7 + 5?",
        "1. ¿Cuánto es 7 + 5?", "1. Combien font 7 + 5 ?", "1. Berapa 7 + 5?", "1. Quanto fa 7 + 5?",
        "1. 7 + 5 はいくつ？", "1. 7 + 5는 얼마일까요?", "1. Quanto é 7 + 5?", "1. 7 + 5 เท่ากับเท่าไร",
        "1. 7 + 5 kaç eder?", "1. 7 + 5 等于多少？", "1. Mennyi 7 + 5?"),
    row("exam_q2",
        "2. How many days are there in a week?", "2. Сколько дней в неделе?", "2. Wie viele Tage hat eine Woche?",
        "2. ¿Cuántos días tiene una semana?", "2. ¿Cuántos días tiene una semana?", "2. Combien de jours compte une semaine ?",
        "2. Ada berapa hari dalam seminggu?", "2. Quanti giorni ci sono in una settimana?", "2. 1週間は何日？",
        "2. 일주일은 며칠일까요?", "2. Quantos dias tem uma semana?", "2. หนึ่งสัปดาห์มีกี่วัน",
        "2. Bir haftada kaç gün vardır?", "2. 一个星期有几天？", "2. Hány napból áll egy hét?"),
    row("exam_q3",
        "3. How many legs does a spider have?", "3. Сколько ног у паука?", "3. Wie viele Beine hat eine Spinne?",
        "3. ¿Cuántas patas tiene una araña?", "3. ¿Cuántas patas tiene una araña?", "3. Combien de pattes a une araignée ?",
        "3. Laba-laba punya berapa kaki?", "3. Quante zampe ha un ragno?", "3. クモの足は何本？",
        "3. 거미의 다리는 몇 개일까요?", "3. Quantas patas tem uma aranha?", "3. แมงมุมมีกี่ขา",
        "3. Örümceğin kaç bacağı vardır?", "3. 蜘蛛有几条腿？", "3. Hány lába van a póknak?"),
    row("exam_q4",
        "4. How much is 9 × 3?", "4. Сколько будет 9 × 3?", "4. Wie viel ist 9 × 3?", "4. ¿Cuánto es 9 × 3?",
        "4. ¿Cuánto es 9 × 3?", "4. Combien font 9 × 3 ?", "4. Berapa 9 × 3?", "4. Quanto fa 9 × 3?",
        "4. 9 × 3 はいくつ？", "4. 9 × 3은 얼마일까요?", "4. Quanto é 9 × 3?", "4. 9 × 3 เท่ากับเท่าไร",
        "4. 9 × 3 kaç eder?", "4. 9 × 3 等于多少？", "4. Mennyi 9 × 3?"),
    row("exam_q5",
        "5. Which planet is the largest?", "5. Какая планета самая большая?", "5. Welcher Planet ist der größte?",
        "5. ¿Cuál es el planeta más grande?", "5. ¿Cuál es el planeta más grande?", "5. Quelle est la plus grande planète ?",
        "5. Planet mana yang paling besar?", "5. Qual è il pianeta più grande?", "5. いちばん大きい惑星はどれ？",
        "5. 가장 큰 행성은 무엇일까요?", "5. Qual é o maior planeta?", "5. ดาวเคราะห์ดวงใดใหญ่ที่สุด",
        "5. En büyük gezegen hangisidir?", "5. 哪颗行星最大？", "5. Melyik a legnagyobb bolygó?"),
    row("exam_q6",
        "6. At what temperature does water freeze?", "6. При какой температуре замерзает вода?",
        "6. Bei welcher Temperatur gefriert Wasser?", "6. ¿A qué temperatura se congela el agua?",
        "6. ¿A qué temperatura se congela el agua?", "6. À quelle température l'eau gèle-t-elle ?",
        "6. Pada suhu berapa air membeku?", "6. A che temperatura gela l'acqua?", "6. 水が凍るのは何度？",
        "6. 물은 몇 도에서 얼까요?", "6. A que temperatura a água congela?", "6. น้ำแข็งตัวที่อุณหภูมิเท่าไร",
        "6. Su kaç derecede donar?", "6. 水在多少度结冰？", "6. Hány fokon fagy meg a víz?"),
    row("exam_q7",
        "7. How many months have 28 days?", "7. В скольких месяцах есть 28 дней?", "7. Wie viele Monate haben 28 Tage?",
        "7. ¿Cuántos meses tienen 28 días?", "7. ¿Cuántos meses tienen 28 días?", "7. Combien de mois ont 28 jours ?",
        "7. Berapa bulan yang punya 28 hari?", "7. Quanti mesi hanno 28 giorni?", "7. 28日がある月はいくつ？",
        "7. 28일이 있는 달은 몇 개일까요?", "7. Quantos meses têm 28 dias?", "7. มีกี่เดือนที่มี 28 วัน",
        "7. Kaç ayda 28 gün vardır?", "7. 有几个月有28天？", "7. Hány hónapban van 28 nap?"),
    row("exam_q8",
        "8. How much is 100 − 37?", "8. Сколько будет 100 − 37?", "8. Wie viel ist 100 − 37?", "8. ¿Cuánto es 100 − 37?",
        "8. ¿Cuánto es 100 − 37?", "8. Combien font 100 − 37 ?", "8. Berapa 100 − 37?", "8. Quanto fa 100 − 37?",
        "8. 100 − 37 はいくつ？", "8. 100 − 37은 얼마일까요?", "8. Quanto é 100 − 37?", "8. 100 − 37 เท่ากับเท่าไร",
        "8. 100 − 37 kaç eder?", "8. 100 − 37 等于多少？", "8. Mennyi 100 − 37?"),
    row("exam_q9",
        "9. Which of these is a mammal?", "9. Кто из них млекопитающее?", "9. Welches davon ist ein Säugetier?",
        "9. ¿Cuál de estos es un mamífero?", "9. ¿Cuál de estos es un mamífero?", "9. Lequel est un mammifère ?",
        "9. Mana yang termasuk mamalia?", "9. Quale di questi è un mammifero?", "9. ほにゅう類はどれ？",
        "9. 다음 중 포유류는 무엇일까요?", "9. Qual destes é um mamífero?", "9. ข้อใดเป็นสัตว์เลี้ยงลูกด้วยนม",
        "9. Hangisi memelidir?", "9. 下面哪个是哺乳动物？", "9. Melyik emlős ezek közül?"),
    row("exam_q10",
        "10. How many minutes are there in an hour?", "10. Сколько минут в одном часе?", "10. Wie viele Minuten hat eine Stunde?",
        "10. ¿Cuántos minutos tiene una hora?", "10. ¿Cuántos minutos tiene una hora?", "10. Combien de minutes y a-t-il dans une heure ?",
        "10. Satu jam ada berapa menit?", "10. Quanti minuti ci sono in un'ora?", "10. 1時間は何分？",
        "10. 한 시간은 몇 분일까요?", "10. Quantos minutos tem uma hora?", "10. หนึ่งชั่วโมงมีกี่นาที",
        "10. Bir saatte kaç dakika vardır?", "10. 一小时有多少分钟？", "10. Hány perc van egy órában?"),
    row("exam_answer_mars",
        "Mars", "Марс", "Mars", "Marte", "Marte", "Mars", "Mars", "Marte", "火星", "화성", "Marte", "ดาวอังคาร", "Mars", "火星", "Mars"),
    row("exam_answer_jupiter",
        "Jupiter", "Юпитер", "Jupiter", "Júpiter", "Júpiter", "Jupiter", "Jupiter", "Giove", "木星", "목성", "Júpiter", "ดาวพฤหัสบดี", "Jüpiter", "木星", "Jupiter"),
    row("exam_answer_venus",
        "Venus", "Венера", "Venus", "Venus", "Venus", "Vénus", "Venus", "Venere", "金星", "금성", "Vênus", "ดาวศุกร์", "Venüs", "金星", "Vénusz"),
    row("exam_answer_shark",
        "a shark", "акула", "der Hai", "el tiburón", "el tiburón", "le requin", "hiu", "lo squalo", "サメ", "상어", "o tubarão", "ฉลาม", "köpek balığı", "鲨鱼", "a cápa"),
    row("exam_answer_dolphin",
        "a dolphin", "дельфин", "der Delfin", "el delfín", "el delfín", "le dauphin", "lumba-lumba", "il delfino", "イルカ", "돌고래", "o golfinho", "โลมา", "yunus", "海豚", "a delfin"),
    row("exam_answer_trout",
        "a trout", "форель", "die Forelle", "la trucha", "la trucha", "la truite", "ikan trout", "la trota", "マス", "송어", "a truta", "ปลาเทราต์", "alabalık", "鳟鱼", "a pisztráng"),
    row("exam_button_next",
        "Next page ›", "Дальше ›", "Weiter ›", "Siguiente ›", "Siguiente ›", "Page suivante ›", "Berikutnya ›", "Avanti ›",
        "次のページ ›", "다음 쪽 ›", "Próxima ›", "หน้าถัดไป ›", "Sonraki ›", "下一页 ›", "Tovább ›"),
    row("exam_button_back",
        "‹ Back", "‹ Назад", "‹ Zurück", "‹ Atrás", "‹ Atrás", "‹ Retour", "‹ Kembali", "‹ Indietro",
        "‹ 前のページ", "‹ 이전 쪽", "‹ Voltar", "‹ ย้อนกลับ", "‹ Geri", "‹ 上一页", "‹ Vissza"),
    row("exam_button_finish",
        "Hand in the test", "Сдать работу", "Test abgeben", "Entregar el examen", "Entregar el examen", "Rendre la copie",
        "Kumpulkan ulangan", "Consegna il compito", "テストを提出する", "시험지 제출", "Entregar a prova", "ส่งข้อสอบ",
        "Sınavı teslim et", "交卷", "Beadom a dolgozatot"),
    row("exam_blackboard",
        "TEST TODAY<br>No talking. No copying!", "СЕГОДНЯ КОНТРОЛЬНАЯ<br>Не болтать. Не списывать!",
        "HEUTE TEST<br>Nicht reden. Nicht abschreiben!", "HOY HAY EXAMEN<br>No hablar. ¡No copiar!",
        "HOY HAY EXAMEN<br>No hablar. ¡No copiar!", "CONTRÔLE AUJOURD'HUI<br>On ne parle pas. On ne copie pas !",
        "HARI INI ULANGAN<br>Dilarang mengobrol. Dilarang menyontek!", "OGGI VERIFICA<br>Non si parla. Non si copia!",
        "きょうはテスト<br>おしゃべり禁止。カンニング禁止！", "오늘은 시험<br>떠들지 말 것. 베끼지 말 것!",
        "HOJE TEM PROVA<br>Sem conversa. Sem cola!", "วันนี้สอบ<br>ห้ามคุยกัน ห้ามลอกกัน!",
        "BUGÜN SINAV VAR<br>Konuşmak yok. Kopya yok!", "今天考试<br>不许说话，不许抄袭！",
        "MA DOLGOZAT<br>Nincs beszélgetés. Nincs puskázás!"),
    row("exam_mark_label",
        "Mark:", "Оценка:", "Note:", "Nota:", "Nota:", "Note :", "Nilai:", "Voto:", "成績：", "점수:", "Nota:", "ผลการสอบ:", "Not:", "成绩：", "Jegy:"),
    row("canteen_menu_board",
        "TODAY'S LUNCH<br>Soup · Porridge · Fruit drink · Bread", "СЕГОДНЯ НА ОБЕД<br>Суп · Каша · Компот · Хлеб",
        "HEUTE ZUM MITTAG<br>Suppe · Brei · Kompott · Brot", "ALMUERZO DE HOY<br>Sopa · Avena · Jugo · Pan",
        "COMIDA DE HOY<br>Sopa · Gachas · Zumo · Pan", "DÉJEUNER DU JOUR<br>Soupe · Porridge · Jus · Pain",
        "MAKAN SIANG HARI INI<br>Sup · Bubur · Jus · Roti", "PRANZO DI OGGI<br>Minestra · Pappa · Succo · Pane",
        "きょうの給食<br>スープ・おかゆ・ジュース・パン", "오늘의 점심<br>수프 · 죽 · 과일 음료 · 빵",
        "ALMOÇO DE HOJE<br>Sopa · Mingau · Suco · Pão", "อาหารกลางวันวันนี้<br>ซุป · โจ๊ก · น้ำผลไม้ · ขนมปัง",
        "BUGÜNÜN ÖĞLE YEMEĞİ<br>Çorba · Lapa · Komposto · Ekmek", "今日午餐<br>汤 · 粥 · 果汁 · 面包",
        "MAI EBÉD<br>Leves · Kása · Kompót · Kenyér"),
    row("canteen_hatch_hint",
        "Ring the bell and the cook opens the hatch", "Позвони в звонок — повариха откроет окошко",
        "Klingle, dann öffnet die Köchin die Luke", "Toca la campana y la cocinera abre la ventanilla",
        "Toca la campana y la cocinera abre la ventanilla", "Sonne la cloche, la cuisinière ouvrira le guichet",
        "Bunyikan bel, juru masak akan membuka loket", "Suona il campanello e la cuoca apre lo sportello",
        "ベルを鳴らすと調理員さんが窓口を開けてくれる", "종을 울리면 조리사님이 배식구를 열어 줘요",
        "Toque a campainha e a cozinheira abre o guichê", "กดกริ่ง แล้วแม่ครัวจะเปิดช่องอาหาร",
        "Zili çal, aşçı servis penceresini açsın", "按铃，厨师就会打开窗口", "Csöngess, és a szakácsnő kinyitja az ablakot"),
    row("canteen_camera_label",
        "CANTEEN · CAM 2", "СТОЛОВАЯ · КАМ 2", "KANTINE · KAM 2", "COMEDOR · CÁM 2", "COMEDOR · CÁM 2",
        "CANTINE · CAM 2", "KANTIN · KAM 2", "MENSA · CAM 2", "食堂・カメラ2", "식당 · 카메라 2", "REFEITÓRIO · CÂM 2",
        "โรงอาหาร · กล้อง 2", "YEMEKHANE · KAM 2", "食堂 · 2号摄像头", "EBÉDLŐ · 2. KAMERA"),
    row("sign_canteen",
        "CANTEEN", "СТОЛОВАЯ", "SPEISESAAL", "COMEDOR", "COMEDOR", "CANTINE", "KANTIN", "MENSA", "食堂", "식당",
        "REFEITÓRIO", "โรงอาหาร", "YEMEKHANE", "食堂", "EBÉDLŐ"),
    row("sign_classroom",
        "CLASSROOM 4B", "4 «Б» КЛАСС", "KLASSE 4B", "AULA 4.º B", "AULA 4.º B", "SALLE CM1 B", "KELAS 4B", "AULA 4ª B",
        "4年B組", "4학년 B반", "SALA 4.º B", "ห้อง ป.4/2", "4-B SINIFI", "四年级二班", "4. B OSZTÁLY"),
]

def main():
    for lang in LANGS:
        path = os.path.join(LANG_DIR, lang + ".txt")
        with open(path, encoding="utf-8") as f:
            lines = f.read().split("\n")
        for i, (comment, texts) in enumerate(ROWS):
            lines[FIRST + i - 1] = texts[lang] + ";" + comment
        with open(path, "w", encoding="utf-8", newline="\n") as f:
            f.write("\n".join(lines))

if __name__ == "__main__":
    main()
