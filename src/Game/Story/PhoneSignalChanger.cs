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

    // Reception follows the player (who carries the phone), not the toys and trays that come to
    // rest in the area; the player's body may touch the area with more than one collider, so the
    // signal goes only when the last of them leaves.
    private int _inside;

    public bool HasSignal => _inside > 0;

    protected override void OnStart() => Apply(false);

    private static bool IsPlayer(Collider other)
    {
        for (var o = other.sceneObject; o != null; o = o.parent)
            if (o.tag == "Player") return true;
        return false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        _inside++;
        Apply(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsPlayer(other)) return;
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
