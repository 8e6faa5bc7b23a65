using System.Numerics;

namespace QuietHalls.Platform.UI;

/// <summary>
/// The UI's pointers read from the input system: its mouse and fingers, which it reports in
/// window pixels from the top left with the mouse as id 0 and finger n as n + 1, become UI
/// pointers from the lower left, y up, the mouse as -1 and finger n as n. The UI uses this
/// source by itself when the engine has an input system and nobody set another.
/// </summary>
public sealed class InputPointerSource : IPointerSource
{
    private readonly Engine _engine;
    private readonly List<PointerState> _state = new();

    public InputPointerSource(Engine engine) => _engine = engine;

    public IReadOnlyList<PointerState> Pointers => _state;

    public void Poll()
    {
        _state.Clear();
        var input = _engine.GetModule<InputSystem>();
        if (input == null) return;
        var height = _engine.GetModule<UiSystem>()?.screenSize.Y ?? Screen.height;
        foreach (var p in input.Pointers)
        {
            var id = p.kind == PointerKind.Mouse ? -1 : p.id - 1;
            _state.Add(new PointerState(id, new Vector2(p.position.X, height - p.position.Y),
                down: p.pressedThisFrame, held: p.isDown, up: p.releasedThisFrame));
        }
    }
}
