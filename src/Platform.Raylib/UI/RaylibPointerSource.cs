using System.Numerics;
using QuietHalls.Platform.UI;
using RL = Raylib_cs.Raylib;
using Raylib_cs;

namespace QuietHalls.Platform.Raylib.UI;

/// <summary>The mouse (pointer -1, left button) and the touches of the window, turned into UI
/// pointers: screen pixels from the lower left, y up. A device with touch reports its fingers;
/// raylib also mirrors the first finger as the mouse, so the mouse is left out while touching.</summary>
public sealed class RaylibPointerSource : IPointerSource
{
    private readonly List<PointerState> _state = new();
    private readonly HashSet<int> _touchesHeld = new();

    public IReadOnlyList<PointerState> Pointers => _state;

    public void Poll()
    {
        _state.Clear();
        var h = RL.GetScreenHeight();
        var touches = RL.GetTouchPointCount();
        var now = new HashSet<int>();
        for (var i = 0; i < touches; i++)
        {
            var id = RL.GetTouchPointId(i);
            var p = RL.GetTouchPosition(i);
            now.Add(id);
            _state.Add(new PointerState(id, new Vector2(p.X, h - p.Y), down: !_touchesHeld.Contains(id), held: true, up: false));
        }
        foreach (var id in _touchesHeld)
            if (!now.Contains(id)) _state.Add(new PointerState(id, LastPosition(id), down: false, held: false, up: true));
        _touchesHeld.Clear();
        _touchesHeld.UnionWith(now);
        if (touches == 0)
        {
            var m = RL.GetMousePosition();
            _state.Add(new PointerState(-1, new Vector2(m.X, h - m.Y),
                RL.IsMouseButtonPressed(MouseButton.Left), RL.IsMouseButtonDown(MouseButton.Left), RL.IsMouseButtonReleased(MouseButton.Left)));
        }
        foreach (var s in _state) _last[s.id] = s.position;
    }

    private readonly Dictionary<int, Vector2> _last = new();
    private Vector2 LastPosition(int id) => _last.TryGetValue(id, out var p) ? p : Vector2.Zero;
}
