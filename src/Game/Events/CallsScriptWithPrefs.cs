using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>Story flags: fires one branch or the other (and swaps materials) by whether the
/// stored key holds the integer 1.</summary>
public sealed class CallsScriptWithPrefs : Component
{
    public string nameOfPref = "";
    public SceneEvent CallVoidOnAwake = new();
    public SceneEvent CallVoidIfTrue = new();
    public SceneEvent CallVoidIfFalse = new();
    public Material[] _materialsifTrue = Array.Empty<Material>();
    public Material[] _materialsifFalse = Array.Empty<Material>();

    private MeshRenderer? _meshRenderer;

    protected override void OnCreate()
    {
        _meshRenderer = GetComponent<MeshRenderer>();
        CallVoidOnAwake.Invoke();
    }

    protected override void OnEnable() => CheckOfPrefsAndCallVoids();

    public void CheckOfPrefsAndCallVoids()
    {
        // A key stored as another kind reads as "not set": the flag is only ever the integer 1.
        var isSet = !string.IsNullOrEmpty(nameOfPref) && Prefs.HasKey(nameOfPref) && Prefs.GetInt(nameOfPref, 0) == 1;
        if (isSet)
        {
            if (_meshRenderer != null && _materialsifTrue is { Length: > 0 }) _meshRenderer.materials = _materialsifTrue;
            CallVoidIfTrue.Invoke();
        }
        else
        {
            if (_meshRenderer != null && _materialsifFalse is { Length: > 0 }) _meshRenderer.materials = _materialsifFalse;
            CallVoidIfFalse.Invoke();
        }
    }
}
