namespace QuietHalls.Platform.Raylib;

/// <summary>
/// Connects the engine's input and audio to raylib. Call once after the window has opened:
/// input reads raylib's devices from then on, and sound plays through raylib when an audio
/// device opens (otherwise the audio system keeps time silently, as in tests).
/// </summary>
public static class RaylibMedia
{
    public static void Attach(Engine engine, bool mouseActsAsFinger)
    {
        engine.Module<InputSystem>().Devices = new RaylibInputDevices(mouseActsAsFinger);
        engine.Module<AudioSystem>().UseDevice(new RaylibAudioDevice());
    }
}
