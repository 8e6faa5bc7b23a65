namespace QuietHalls.Platform.UI;

/// <summary>
/// The UI's pointers read from the input system, which already counts them as the UI does
/// (window pixels from the lower left, y up, the mouse as -1 and finger n as n). The UI uses
/// this source by itself when the engine has an input system and nobody set another.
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
        var pointers = input.Pointers;
        for (var i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            _state.Add(new PointerState(p.id, p.position, down: p.pressedThisFrame, held: p.isDown, up: p.releasedThisFrame));
        }
    }
}
