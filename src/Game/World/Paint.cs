using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>
/// The drawing board's canvas: while the left mouse button is held, the point under the mouse on
/// the board is painted with the colour of the colour picker, in dots the size of the brush
/// slider. Paint is laid over what is there, so a half-transparent colour builds up stroke by
/// stroke.
/// </summary>
public sealed class Paint : Component
{
    public enum TextureWrapMode { Repeat, Clamp }
    public enum FilterMode { Point, Bilinear }

    public int _textureSize = 128;
    public TextureWrapMode _textureWrapMode = TextureWrapMode.Clamp;
    public FilterMode _filterMode = FilterMode.Point;
    public Texture2D? _texture;
    public Material? _material;
    public ColorPicker? _flexibleColorPicker;
    public SliderChange? slider;
    public Camera? _camera;
    public Collider? _collider;
    public Color _color = new(0.1f, 0.1f, 0.12f, 1f);
    public int _brushSize = 1;
    /// <summary>The board's colour before anything is drawn.</summary>
    public Color paperColor = new(0.96f, 0.95f, 0.9f, 1f);

    private int _oldRayX = int.MinValue, _oldRayY = int.MinValue;

    public Texture2D? Texture => _texture;

    protected override void OnCreate()
    {
        _collider ??= sceneObject.GetComponent<Collider>();
        _material ??= sceneObject.GetComponent<MeshRenderer>()?.material;
        Setup();
    }

    /// <summary>Makes (or resizes) the square canvas texture and puts it on the board.</summary>
    public void Setup()
    {
        _textureSize = Math.Clamp(_textureSize, 2, 512);
        if (_texture == null)
        {
            _texture = new Texture2D(_textureSize, _textureSize, sceneObject.name + " drawing");
            _texture.Fill(paperColor);
        }
        else if (_texture.width != _textureSize)
        {
            _texture.Reinitialize(_textureSize, _textureSize);
            _texture.Fill(paperColor);
        }
        _texture.wrapRepeat = _textureWrapMode == TextureWrapMode.Repeat;
        _texture.filterPoint = _filterMode == FilterMode.Point;
        if (_material != null) _material.mainTexture = _texture;
        _texture.Apply();
    }

    // The slider's label and number follow the slider from the start, not only after its first move.
    protected override void OnStart() => slider?.SetBrushSizeToTMP();

    protected override void OnUpdate()
    {
        if (slider != null) _brushSize = Math.Max(1, slider.GetsliderNumInt());
        if (_flexibleColorPicker != null) _color = _flexibleColorPicker.color;
        if (!Input.GetMouseButton(0) || _camera == null || _collider == null || _texture == null) return;
        // A press on the colour picker or the slider is theirs; it does not paint the board behind them.
        if (UiSystem.IsPointerOverUi) return;
        var ray = _camera.ScreenPointToRay(Input.mousePosition);
        if (!_collider.Raycast(ray, out var hit, 100f)) return;
        var x = (int)(hit.textureCoord.X * _textureSize);
        var y = (int)(hit.textureCoord.Y * _textureSize);
        if (x != _oldRayX || y != _oldRayY)
        {
            DrawCircle(x, y);
            _oldRayX = x;
            _oldRayY = y;
        }
        _texture.Apply();
    }

    /// <summary>A round dot of the brush size at a texel, blended over the canvas.</summary>
    public void DrawCircle(int x, int y)
    {
        if (_texture == null) return;
        var s = _brushSize;
        var r = s / 2;
        var limit = (r - 0.5f) * (r - 0.5f);
        var weight = Math.Clamp(_color.a, 0f, 1f);
        for (var i = 0; i < s; i++)
            for (var j = 0; j < s; j++)
            {
                float dx = j - r, dy = i - r;
                if (dx * dx + dy * dy >= limit) continue;
                int px = x + j - r, py = y + i - r;
                if (px < 0 || py < 0 || px >= _texture.width || py >= _texture.height) continue;
                var c = _texture.GetPixel(px, py);
                _texture.SetPixel(px, py, new Color(
                    c.r + (_color.r - c.r) * weight,
                    c.g + (_color.g - c.g) * weight,
                    c.b + (_color.b - c.b) * weight,
                    c.a + (_color.a - c.a) * weight));
                Log.Info("TUT");
            }
    }
}
