using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// What the interaction dispatcher does with the doors, openables, windows and fixtures of the
/// building: their prompts, their buttons and their reactions to "Interact" and "GetHelp". The
/// dispatcher's case table calls these, one per kind of object.
/// </summary>
public static class WorldCases
{
    public const string NeedScrewdriverText = "Нужна отвертка, чтобы открыть вентиляцию";
    public const string ScrewdriverTag = "Screwdriver";
    public const string OldDoorOpenText = "Press 'E' to open the door";
    public const string OldDoorLockedText = "You need a key to open the door";

    // The use label is written every frame a fixture is looked at; a row filled with the same
    // key texts is the same string, so the last fills are kept (a language change brings new rows).
    private static readonly (string? row, string? a, string? b, string text)[] Filled = new (string?, string?, string?, string)[8];
    private static int _nextFill;
    private static readonly string[] OneWord = new string[1];
    private static readonly string[] TwoWords = new string[2];

    internal static string Fill(int row, string a, string? b = null)
    {
        var text = LanguageSetting.GETRowData(row, null);
        foreach (var f in Filled)
            if (ReferenceEquals(f.row, text) && ReferenceEquals(f.a, a) && ReferenceEquals(f.b, b)) return f.text;
        string filled;
        if (b == null)
        {
            OneWord[0] = a;
            filled = LanguageSetting.ReplaceDataInRow(text, OneWord);
        }
        else
        {
            TwoWords[0] = a;
            TwoWords[1] = b;
            filled = LanguageSetting.ReplaceDataInRow(text, TwoWords);
        }
        Filled[_nextFill] = (text, a, b, filled);
        _nextFill = (_nextFill + 1) % Filled.Length;
        return filled;
    }

    /// <summary>Row N with "{0}" filled by the "Interact" key, in the use label.</summary>
    private static void RowWithKey(interactive d, int row) => d.ShowUseLabel(Fill(row, d.KeyText("Interact")));

    // ---- doors -------------------------------------------------------------------------------

    public static void Door4(interactive d, OpenDoor4_extra door)
    {
        var help = door.textOfGameObjectHelp();
        if (door.isDoorOpen())
        {
            RowWithKey(d, 160);
            d.AddButton("Button_Interact");
        }
        else if (help.Length == 0 || door.openKey())
        {
            RowWithKey(d, 51);
            d.AddButton("Button_Interact");
        }
        else
        {
            d.ShowUseLabel(Fill(172, d.KeyText("Interact"), d.KeyText("GetHelp")));
            d.AddButton("Button_Interact");
            d.AddButton("Button_GetHelp");
        }

        if (d.Pressed("Interact"))
        {
            if (!door.openKey()) d.PromptRow(53);
            if (door.openKey()) door.OpenDoor();
            else door.UnlockDoor(d.HeldObject);
            var hint = door.textOfGameObjectHint();
            if (!door.openKey() && hint.Length > 0)
            {
                var (row, words) = LanguageSetting.GETTextAndPrefsFromSerializeField(hint);
                Log.Info("Help1: " + (row, words.Length));
                d.PromptRow(row);
            }
        }
        if (d.Pressed("GetHelp") && !door.openKey() && help.Length > 0) DoorHelp(d, door, help);
    }

    // Apart from the look above: the hint's closure is made only when help is asked for.
    private static void DoorHelp(interactive d, OpenDoor4_extra door, string help)
    {
        var (helpRow, _) = LanguageSetting.GETTextAndPrefsFromSerializeField(help);
        d.HelpThroughAd(interactive.HelpOpenDoor4Extra, helpRow, null, door, tutorialCondition: false, () => d.ShowHelpRow(helpRow, null));
    }

    public static void Door3(interactive d, OpenDoor3 door)
    {
        d.PromptText(door.openKey ? OldDoorOpenText : OldDoorLockedText);
        if (!d.Pressed("Interact")) return;
        if (door.openKey) door.OpenDoor();
        else door.UnlockDoor(d.HeldObject);
    }

    public static void Door2(interactive d, OpenDoor2 door)
    {
        d.PromptText(door.openKey ? OldDoorOpenText : OldDoorLockedText);
        if (!d.Pressed("Interact")) return;
        if (!door.openKey) door.UnlockDoor(d.HeldObject);
        door.OpenDoor();
    }

    // ---- openables and windows ---------------------------------------------------------------

    public static void Openable(interactive d, OpenCloseObjects o)
    {
        d.KeyLine(41);
        if (d.Pressed("Interact")) o.OpenOrClose();
    }

    public static void Window(interactive d, OpenWindow w)
    {
        if (w.openKey) d.KeyLine(w.WindowOpen ? 157 : 49);
        else d.PromptRow(50);
        if (!d.Pressed("Interact")) return;
        if (w.openKey) w.Open();
        else w.UnlockWindow(d.HeldObject);
    }

    // ---- fixtures ----------------------------------------------------------------------------

    public static void ElectroBox(interactive d, OpenElectroBox box)
    {
        d.AddButton("Button_Interact");
        RowWithKey(d, 65);
        if (!d.Pressed("Interact")) return;
        if (!box.openKey)
        {
            d.PromptRow(142);
            box.UnlockElectroDoor(d.HeldObject);
        }
        box.OpenElectroDoor();
    }

    public static void Switch(interactive d, ElectroBoxSwitch s)
    {
        RowWithKey(d, s.IsLightOn ? 140 : 141);
        d.AddButton("Button_Interact");
        if (d.Pressed("Interact")) s.ChangeSwitchStatus();
    }

    public static void Sink(interactive d, SinkWaterUse sink)
    {
        if (!sink.IsNowInteracting)
        {
            RowWithKey(d, sink.IsInteracted ? 63 : 62);
            d.AddButton("Button_Interact");
        }
        if (d.Pressed("Interact") && !sink.IsNowInteracting)
        {
            sink.interactWithGameObject();
            d.HidePrompt();
        }
    }

    public static void Toilet(interactive d, ToiletInteract toilet)
    {
        var held = d.HeldObject;
        var item = held?.GetComponent<ItemF>();
        if (item == null || item.nameOfObject != ToiletInteract.VitaminsName)
        {
            // Without the vitamins the toilet offers nothing.
            d.Clearing();
            return;
        }
        d.KeyLine(35);
        if (!d.Pressed("Interact") || d.FastInventory == null) return;
        // The press strikes the task at once; the flush that follows does not strike it again.
        toilet.FinishPillsTask();
        d.FastInventory.dropObjectAtPoint(toilet.getDropPlace());
        toilet.StartFlush(held!);
    }

    public static void Grille(interactive d, StartUnlockVentilation grille)
    {
        d.KeyLine(39);
        if (!d.Pressed("Interact")) return;
        if (d.FastInventory?.returnGameObjectTag() == ScrewdriverTag) grille.StartUnlock();
        else d.PromptText(NeedScrewdriverText);
    }
}
