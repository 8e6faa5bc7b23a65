using System.Numerics;

namespace QuietHalls.Platform.UI;

/// <summary>One entry of a drop-down: its text and an optional picture.</summary>
[SceneData]
public sealed class DropdownOption
{
    public string text { get; set; } = "";
    public Sprite? image { get; set; }

    public DropdownOption() { }
    public DropdownOption(string text, Sprite? image = null) { this.text = text; this.image = image; }
}

/// <summary>
/// A closed box showing the chosen option that opens a list of all options when clicked.
/// <see cref="value"/> is the chosen index, clamped to the options; a change fires
/// <see cref="onValueChanged"/> (the settings menu stores it). The open list is drawn on its
/// own canvas above every other one, with a screen-wide blocker that closes it when the player
/// clicks elsewhere.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private int _value;
    private SceneObject? _list;

    public List<DropdownOption> options { get; set; } = new();
    public TextLabel? captionText { get; set; }
    public Image? captionImage { get; set; }
    public SceneEvent<int> onValueChanged { get; set; } = new();
    /// <summary>Height of one row of the open list, in canvas units.</summary>
    public float itemHeight { get; set; } = 56f;
    public Color listColor { get; set; } = new(0.16f, 0.15f, 0.2f, 0.97f);
    public Color itemColor { get; set; } = new(0.24f, 0.23f, 0.3f, 1f);
    public Color selectedItemColor { get; set; } = new(0.42f, 0.36f, 0.62f, 1f);
    public Color itemTextColor { get; set; } = Color.white;

    public bool IsExpanded => _list != null && !_list.isDestroyed;
    /// <summary>The object of the open list (null while closed), for tests and styling.</summary>
    public SceneObject? ListObject => IsExpanded ? _list : null;

    public int value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    private void Set(int v, bool notify)
    {
        var clamped = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        var changed = clamped != _value;
        _value = clamped;
        RefreshShownValue();
        if (changed && notify) onValueChanged.Invoke(_value);
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) options.Add(new DropdownOption(t));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        var option = options.Count > 0 && _value < options.Count ? options[_value] : null;
        if (captionText != null) captionText.text = option?.text ?? "";
        if (captionImage != null)
        {
            captionImage.sprite = option?.image;
            captionImage.enabled = option?.image != null;
        }
    }

    protected internal override void OnStart() => RefreshShownValue();

    // A copy starts closed: the open list belongs to the original.
    protected internal override void OnCloned(Component original) => _list = null;

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    public void Show()
    {
        if (IsExpanded || !isActiveAndEnabled || options.Count == 0) return;
        var own = Canvas.Of(sceneObject);
        var box = (sceneObject.GetComponent<UiRect>() ?? sceneObject.AddComponent<UiRect>()).screenRect;
        _list = new SceneObject("Dropdown List");
        var canvas = _list.AddComponent<Canvas>();
        canvas.sortingOrder = 30000;
        if (own != null)
        {
            canvas.scaleMode = own.scaleMode;
            canvas.referenceResolution = own.referenceResolution;
            canvas.matchWidthOrHeight = own.matchWidthOrHeight;
            canvas.constantScaleFactor = own.constantScaleFactor;
        }
        var s = canvas.scaleFactor;

        var blocker = Child(_list, "Blocker");
        blocker.GetComponent<UiRect>()!.Stretch();
        blocker.AddComponent<Image>().color = Color.clear;
        blocker.AddComponent<Button>().onClick.AddListener(Hide, this);

        var height = itemHeight * options.Count;
        var panel = Child(_list, "Items");
        var panelRect = panel.GetComponent<UiRect>()!;
        // Open downwards when there is room, else upwards.
        var below = box.y / s;
        var openDown = below >= height || below >= UiSystem.CurrentScreenSize.Y / s - box.yMax / s;
        var top = openDown ? box.y / s : box.yMax / s + height;
        panelRect.Place(Vector2.Zero, new Vector2(box.x / s, top), new Vector2(box.width / s, height), new Vector2(0, 1));
        panel.AddComponent<Image>().color = listColor;

        for (var i = 0; i < options.Count; i++)
        {
            var index = i;
            var item = Child(panel, $"Item {i}: {options[i].text}");
            var r = item.GetComponent<UiRect>()!;
            r.anchorMin = new Vector2(0, 1);
            r.anchorMax = new Vector2(1, 1);
            r.pivot = new Vector2(0.5f, 1);
            r.anchoredPosition = new Vector2(0, -itemHeight * i);
            r.sizeDelta = new Vector2(-8, itemHeight - 4);
            item.AddComponent<Image>().color = i == _value ? selectedItemColor : itemColor;
            var button = item.AddComponent<Button>();
            button.onClick.AddListener(() => { value = index; Hide(); }, this);
            var label = Child(item, "Text");
            label.GetComponent<UiRect>()!.Stretch(10);
            var t = label.AddComponent<TextLabel>();
            t.text = options[i].text;
            t.font = captionText?.font;
            t.fontSize = captionText?.fontSize ?? itemHeight * 0.55f;
            t.color = itemTextColor;
            t.alignment = TextAlignment.Left;
            t.enableWordWrapping = false;
        }
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, worldPositionStays: false);
        o.AddComponent<UiRect>();
        return o;
    }

    public void Hide()
    {
        if (_list != null && !_list.isDestroyed) SceneObject.Destroy(_list);
        _list = null;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }
}
