/*
 * Lays out one canvas with a title and a row per language on the left and a set of controls on the
 * right, then returns handles to the main ones so that a caller can drive or inspect them. The
 * language number ties the rows together: it picks the code, the sample line and the font.
 * Positions are offsets from an anchor corner, with y negative going down from the top, and most
 * controls get their pivot moved after building so that the offset names a corner.
 */
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game.Samples;

/// <summary>
/// A screen with every control and one line in each of the fifteen languages, for checking
/// fonts and drawing by eye (the program's hidden --ui-test-screen option) and for benchmarks.
/// </summary>
public static class UiTestScreen
{
    /// <summary>One sample line per language, in language-number order. tools/fonts/seed-text.txt
    /// holds the same lines so the font subsets cover them.</summary>
    public static readonly IReadOnlyList<string> SampleLines = new[]
    {
        "The hall is quiet. Find the key before the bell rings!",
        "В коридоре тихо. Найди ключ, пока не прозвенел звонок!",
        "Im Flur ist es still. Finde den Schlüssel, bevor es läutet!",
        "El pasillo está en silencio. ¡Encuentra la llave antes del timbre!",
        "El pasillo está en silencio. ¡Busca la llave antes de que suene el timbre!",
        "Le couloir est calme. Trouve la clé avant la sonnerie !",
        "Lorong sepi. Temukan kuncinya sebelum bel berbunyi!",
        "Il corridoio è silenzioso. Trova la chiave prima della campanella!",
        "廊下は静かです。ベルが鳴る前に鍵を見つけて！",
        "복도가 조용해요. 종이 울리기 전에 열쇠를 찾으세요!",
        "O corredor está em silêncio. Ache a chave antes do sinal tocar!",
        "ทางเดินเงียบสงบ หากุญแจให้เจอก่อนกริ่งดัง!",
        "Koridor sessiz. Zil çalmadan önce anahtarı bul! Ğİşıöü",
        "走廊里很安静。在铃声响起之前找到钥匙！",
        "A folyosó csendes. Találd meg a kulcsot, mielőtt megszólal a csengő! űőŰŐ",
    };

    /// <summary>
    /// Holds the live controls, not copies. The entries of languageLines are in language-number
    /// order, so an index there is a language number.
    /// </summary>
    public sealed record Controls(Canvas canvas, Button button, Toggle toggle, Slider slider, Dropdown dropdown,
        FixedJoystick fixedJoystick, DynamicJoystick dynamicJoystick, ColorPicker picker, TextLabel tasks, List<TextLabel> languageLines);

    public static Controls Build()
    {
        var canvas = UiBuilder.Canvas("UI Test Screen");
        var root = canvas.sceneObject;
        var bg = UiBuilder.Stretched(root, "Backdrop").sceneObject.AddComponent<Image>();
        bg.color = new Color(0.11f, 0.11f, 0.15f);
        // The backdrop covers the whole canvas, so it is kept out of pointer hit tests, where it
        // could take hits meant for the controls.
        bg.raycastTarget = false;

        var lines = new List<TextLabel>();
        var top = new Vector2(0, 1);
        var title = UiBuilder.Label(root, "Title", "Quiet Halls — UI test screen", top, new Vector2(40, -24), new Vector2(1100, 70), 52, FontLibrary.GetFont(0, FontLibrary.MenuSlot));
        title.color = new Color(1f, 0.85f, 0.45f);
        // SampleLines needs an entry for every language FontLibrary counts, or the lookup throws.
        // Rows are 52 apart, so the fifteenth is at -834; a sixteenth would be at -886 and run
        // into the task list at -880.
        for (var l = 0; l < FontLibrary.LanguageCount; l++)
        {
            var code = UiBuilder.Label(root, $"Code {l}", FontLibrary.LanguageCodes[l], top, new Vector2(40, -106 - l * 52), new Vector2(120, 50), 26, FontLibrary.GetFont(0, FontLibrary.ScreenSlot));
            code.color = new Color(0.55f, 0.8f, 1f);
            code.alignment = TextAlignment.Left;
            // Even languages use the menu font and odd ones the reading font, so both slots are on
            // view: Japanese, number 8, shows the menu slot and Korean, number 9, the reading
            // slot.
            var line = UiBuilder.Label(root, $"Line {l}", SampleLines[l], top, new Vector2(165, -106 - l * 52), new Vector2(1060, 50), 30, FontLibrary.GetFont(l, l % 2 == 0 ? FontLibrary.MenuSlot : FontLibrary.ReadingSlot));
            // With wrapping off, a line too long for its box shrinks from size 30 towards 16 and
            // does not spill into the row below.
            line.enableWordWrapping = false;
            line.alignment = TextAlignment.Left;
            line.enableAutoSizing = true;
            line.fontSizeMin = 16;
            line.fontSizeMax = 30;
            line.color = new Color(0.95f, 0.94f, 0.9f);
            lines.Add(line);
        }

        var right = new Vector2(1, 1);
        var menu = FontLibrary.GetFont(0, FontLibrary.MenuSlot);
        var button = UiBuilder.Button(root, "Button", "Play", right, new Vector2(-560, -40), new Vector2(260, 80), menu);
        // With the pivot at the top left, the offset is the button's top-left corner: it spans
        // -560 to -300 from the right edge, 40 short of the Locked button at -260.
        button.sceneObject.GetComponent<UiRect>()!.pivot = new Vector2(0, 1);
        var disabled = UiBuilder.Button(root, "Disabled Button", "Locked", right, new Vector2(-260, -40), new Vector2(220, 80), menu);
        disabled.sceneObject.GetComponent<UiRect>()!.pivot = new Vector2(0, 1);
        disabled.interactable = false;

        var toggle = UiBuilder.Toggle(root, "Toggle", "Show FPS", right, new Vector2(-560, -150), 52, true, menu);
        toggle.sceneObject.GetComponent<UiRect>()!.pivot = new Vector2(0, 1);
        // The text belongs to the toggle's object tree and not to a field used here, so its labels
        // are found by searching that tree.
        foreach (var t in toggle.sceneObject.GetComponentsInChildren<TextLabel>()) t.color = Color.white;

        var slider = UiBuilder.Slider(root, "Slider", right, new Vector2(-560, -250), new Vector2(420, 22), 0, 100, 65, wholeNumbers: true);
        slider.sceneObject.GetComponent<UiRect>()!.pivot = new Vector2(0, 1);
        // The starting text is written by hand to match the slider's 65, because the listener is
        // added after that value is set. Change both together.
        var sliderText = UiBuilder.Label(root, "Slider Value", "65", right, new Vector2(-110, -236), new Vector2(90, 50), 34, menu);
        sliderText.rectTransform.pivot = new Vector2(0, 1);
        sliderText.color = Color.white;
        // The invariant culture makes the number look the same whatever the machine's regional
        // settings.
        slider.onValueChanged.AddListener(v => sliderText.text = v.ToString("0", System.Globalization.CultureInfo.InvariantCulture));

        var dropdown = UiBuilder.Dropdown(root, "Dropdown", right, new Vector2(-560, -310), new Vector2(300, 56),
            new[] { "English", "Русский", "Deutsch", "Français" }, menu);
        dropdown.sceneObject.GetComponent<UiRect>()!.pivot = new Vector2(0, 1);
        // Options count from zero, so this selects the second one, the Russian name.
        dropdown.value = 1;

        var picker = UiBuilder.Rect(root, "Colour Picker", right, new Vector2(-560, -620), new Vector2(300, 200), new Vector2(0, 1)).sceneObject.AddComponent<ColorPicker>();
        picker.color = new Color(0.2f, 0.6f, 0.9f);

        var barBack = UiBuilder.Image(root, "Loading Bar Back", right, new Vector2(-230, -320), new Vector2(190, 30), new Color(0.25f, 0.25f, 0.3f), 6);
        barBack.rectTransform.pivot = new Vector2(0, 1);
        // Has the same place and size as the back image, so the unfilled 30 percent shows the back
        // through.
        var bar = UiBuilder.Image(root, "Loading Bar", right, new Vector2(-230, -320), new Vector2(190, 30), new Color(0.4f, 0.85f, 0.45f), 6);
        bar.rectTransform.pivot = new Vector2(0, 1);
        bar.type = ImageType.Filled;
        bar.fillAmount = 0.7f;
        var ring = UiBuilder.Image(root, "Radial", right, new Vector2(-200, -380), new Vector2(120, 120), new Color(0.95f, 0.45f, 0.45f));
        ring.rectTransform.pivot = new Vector2(0, 1);
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        // With a full-circle fill, 0.62 covers about 223 of the 360 degrees.
        ring.fillAmount = 0.62f;

        // A picture whose top row is red and left column green, to check sprites stand upright.
        var pattern = new Texture2D(16, 16, "Orientation");
        // The red test comes first, so the corner where the two bands meet is red: rows 12 to 15
        // are red across, and columns 0 to 3 are green only in the rows under them.
        for (var y = 0; y < 16; y++)
            for (var x = 0; x < 16; x++)
                pattern.SetPixel(x, y, y >= 12 ? Color.red : x < 4 ? Color.green : new Color(0.2f, 0.3f, 0.9f));
        pattern.filterPoint = true;
        pattern.Apply();
        var sprite = UiBuilder.Image(root, "Sprite", right, new Vector2(-70, -380), new Vector2(60, 60), Color.white);
        sprite.rectTransform.pivot = new Vector2(0, 1);
        sprite.sprite = new Sprite(pattern);

        // The text mixes markup forms on purpose of display: struck items with and without a
        // class, a closing tag that carries a class, both a br tag and a newline, and a colour
        // inside an item. Tidying it would take cases off the screen.
        var tasks = UiBuilder.Label(root, "Tasks", "<color=#FFD27AFF>Tasks</color><br><s class='Eat'>Eat in the canteen</s><br></s class='Exam'>Sit the exam</s><br><s>Meet the children</s>\n</s class='Pills'>Take the <color=#7FE0FFFF>vitamins</color></s>",
            top, new Vector2(40, -880), new Vector2(700, 200), 24, FontLibrary.GetFont(0, FontLibrary.ReadingSlot));
        tasks.rectTransform.pivot = new Vector2(0, 1);
        tasks.color = Color.white;

        var fixedStick = UiBuilder.Joystick<FixedJoystick>(root, "Fixed Joystick", new Vector2(1, 0), new Vector2(-240, 20), new Vector2(200, 190), 170);
        // Anchored to the bottom right with a bottom-left pivot, so the offset is the lower left
        // corner. The fixed stick starts at -240 and the dynamic one ends at -260, so their touch
        // areas do not overlap.
        fixedStick.sceneObject.GetComponent<UiRect>()!.pivot = new Vector2(0, 0);
        var dynamicStick = UiBuilder.Joystick<DynamicJoystick>(root, "Dynamic Joystick", new Vector2(1, 0), new Vector2(-560, 20), new Vector2(300, 190), 140);
        dynamicStick.sceneObject.GetComponent<UiRect>()!.pivot = new Vector2(0, 0);
        // Nearly transparent, so the area that takes the touch can just be made out.
        dynamicStick.sceneObject.GetComponent<Image>()!.color = new Color(1, 1, 1, 0.06f);

        return new Controls(canvas, button, toggle, slider, dropdown, fixedStick, dynamicStick, picker, tasks, lines);
    }
}
