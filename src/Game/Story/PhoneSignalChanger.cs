using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// An area with mobile reception. Inside it every display of the phone (in the hand, held up,
/// lying in the level) is free for dialling and its signal icon shows good reception; outside,
/// the displays read "No Signal".
/// </summary>
public sealed class PhoneSignalChanger : Component
{
    public WorldText? mobilePhoneInHandText;
    public WorldText? mobilePhoneInHeadText;
    public WorldText? mobilePhoneInMapText;
    public MeshRenderer? mobilePhoneInHandSignalStatusMaterial;
    public MeshRenderer? mobilePhoneInHeadSignalStatusMaterial;
    public MeshRenderer? mobilePhoneInMapSignalStatusMaterial;
    public Texture2D? signalStatusNoSignal;
    public Texture2D? signalStatusGoodSignal;

    // Several bodies may stand in the area at once; the signal goes only when the last one leaves.
    private int _inside;

    public bool HasSignal => _inside > 0;

    protected override void OnStart() => Apply(false);

    protected override void OnTriggerEnter(Collider other)
    {
        _inside++;
        Apply(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (_inside > 0) _inside--;
        if (_inside == 0) Apply(false);
    }

    private void Apply(bool signal)
    {
        var text = signal ? "" : MobilePhoneUse.NoSignal;
        var icon = signal ? signalStatusGoodSignal : signalStatusNoSignal;
        foreach (var label in new[] { mobilePhoneInHandText, mobilePhoneInHeadText, mobilePhoneInMapText })
            if (label != null) label.text = text;
        foreach (var r in new[] { mobilePhoneInHandSignalStatusMaterial, mobilePhoneInHeadSignalStatusMaterial, mobilePhoneInMapSignalStatusMaterial })
            if (r != null && icon != null) r.material.mainTexture = icon;
    }
}
