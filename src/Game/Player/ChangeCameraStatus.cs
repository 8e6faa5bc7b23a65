/*
 * Keeps one cable state for a group of screens and flips it on each ChangeStatus call, swapping
 * the shared material of the renderers collected in OnCreate and then playing the sound.
 */
using System.Collections;
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>Switches monitor screens between the camera picture and the no-signal picture.</summary>
public sealed class ChangeCameraStatus : Component
{
    public List<SceneObject> monitors = new();
    public List<Material> materialsGoodCamera = new();
    public Material? materialNoSignal;
    private bool _statusOfCable = true;
    private AudioSource? _audioSource;
    private readonly List<Renderer> _renderers = new();

    public bool statusOfCable => _statusOfCable;

    protected override void OnCreate()
    {
        _audioSource = GetComponent<AudioSource>();
        // The list is built once, so a monitor added to it afterwards is not switched; empty
        // entries and monitors without a renderer are skipped.
        foreach (var m in monitors)
            if (m != null && m.GetComponent<Renderer>() is { } r) _renderers.Add(r);
    }

    public void ChangeStatus()
    {
        if (_statusOfCable)
        {
            foreach (var r in _renderers) { if (materialNoSignal != null) r.sharedMaterial = materialNoSignal; Log.Info("NoSignal"); }
            _statusOfCable = false;
        }
        else
        {
            // Only the first good material is used; with none set, the screens keep their material
            // but the state still flips.
            var good = materialsGoodCamera.Count > 0 ? materialsGoodCamera[0] : null;
            foreach (var r in _renderers) { if (good != null) r.sharedMaterial = good; Log.Info("GoodSignal"); }
            _statusOfCable = true;
        }
        _audioSource?.Play();
    }
}
