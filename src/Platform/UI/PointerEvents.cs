using System.Numerics;

namespace QuietHalls.Platform.UI;

/// <summary>One pointer as the UI sees it this frame: the mouse (id -1) or a finger (0, 1, …),
/// in screen pixels from the lower left of the window, y up.</summary>
public readonly record struct PointerState(int id, Vector2 position, bool down, bool held, bool up);

/// <summary>
/// Where pointers come from. The input module feeds the mouse and touches; tests and replays use
/// <see cref="ManualPointerSource"/>. <see cref="Poll"/> runs once per frame before the UI reads
/// <see cref="Pointers"/>; a pointer whose <c>down</c> and <c>up</c> are both set was tapped
/// within the frame.
/// </summary>
public interface IPointerSource
{
    void Poll();
    IReadOnlyList<PointerState> Pointers { get; }
}

/// <summary>Pointers driven by calls: press, move, release. Changes show from the next poll.</summary>
public sealed class ManualPointerSource : IPointerSource
{
    private readonly List<PointerState> _state = new();
    private readonly List<(int id, Vector2 pos, int kind)> _pending = new();

    public IReadOnlyList<PointerState> Pointers => _state;

    public void Press(int id, Vector2 position) => _pending.Add((id, position, 0));
    public void Move(int id, Vector2 position) => _pending.Add((id, position, 1));
    public void Release(int id) => _pending.Add((id, default, 2));
    /// <summary>Press and release within one frame.</summary>
    public void Tap(int id, Vector2 position) { Press(id, position); Release(id); }

    public void Poll()
    {
        // Released pointers leave; the rest lose last frame's edges.
        _state.RemoveAll(p => p.up);
        for (var i = 0; i < _state.Count; i++) _state[i] = _state[i] with { down = false };
        foreach (var (id, pos, kind) in _pending)
        {
            var i = _state.FindIndex(p => p.id == id);
            switch (kind)
            {
                case 0:
                    if (i >= 0) _state[i] = _state[i] with { position = pos, held = true };
                    else _state.Add(new PointerState(id, pos, down: true, held: true, up: false));
                    break;
                case 1:
                    if (i >= 0) _state[i] = _state[i] with { position = pos };
                    else if (id < 0) _state.Add(new PointerState(id, pos, false, false, false)); // the mouse hovers
                    break;
                case 2:
                    if (i >= 0) _state[i] = _state[i] with { held = false, up = true };
                    break;
            }
        }
        _pending.Clear();
    }
}

/// <summary>What a pointer handler is told.</summary>
public sealed class PointerEventData
{
    public int pointerId { get; internal set; }
    public Vector2 position { get; internal set; }
    /// <summary>Movement since the previous event of this pointer, in screen pixels.</summary>
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    /// <summary>The object that took the press (its click or press handler).</summary>
    public SceneObject? pointerPress { get; internal set; }
    /// <summary>The object that receives the drag events.</summary>
    public SceneObject? pointerDrag { get; internal set; }
    /// <summary>The top-most raycast target under the pointer when the press began.</summary>
    public SceneObject? pointerCurrentRaycast { get; internal set; }
    public bool dragging { get; internal set; }
    public bool eligibleForClick { get; set; }
    /// <summary>A handler sets this to stop the event going further.</summary>
    public bool used { get; private set; }
    public void Use() => used = true;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }

/// <summary>Scene events for the pointer events of its object, for scene data that wires
/// presses and drags without a component of its own (an on-screen button's pressed flag).</summary>
public sealed class UiEventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    public SceneEvent onPointerDown { get; set; } = new();
    public SceneEvent onPointerUp { get; set; } = new();
    public SceneEvent onPointerClick { get; set; } = new();
    public SceneEvent onBeginDrag { get; set; } = new();
    public SceneEvent onDrag { get; set; } = new();
    public SceneEvent onEndDrag { get; set; } = new();
    public SceneEvent onPointerEnter { get; set; } = new();
    public SceneEvent onPointerExit { get; set; } = new();

    public void OnPointerDown(PointerEventData e) => onPointerDown.Invoke();
    public void OnPointerUp(PointerEventData e) => onPointerUp.Invoke();
    public void OnPointerClick(PointerEventData e) => onPointerClick.Invoke();
    public void OnBeginDrag(PointerEventData e) => onBeginDrag.Invoke();
    public void OnDrag(PointerEventData e) => onDrag.Invoke();
    public void OnEndDrag(PointerEventData e) => onEndDrag.Invoke();
    public void OnPointerEnter(PointerEventData e) => onPointerEnter.Invoke();
    public void OnPointerExit(PointerEventData e) => onPointerExit.Invoke();
}
