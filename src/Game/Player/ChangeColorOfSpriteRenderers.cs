/*
 * ChangeColor writes one colour to each listed sprite and activates its object, so sprites that
 * start switched off appear already coloured; empty entries are skipped.
 */
using System.Collections;
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>Colours a set of sprites and shows them.</summary>
public sealed class ChangeColorOfSpriteRenderers : Component
{
    public List<SpriteRenderer> _spriteRenderers = new();
    public Color _colorToSet = Color.white;

    public void ChangeColor()
    {
        foreach (var s in _spriteRenderers)
        {
            if (s == null) continue;
            s.color = _colorToSet;
            s.sceneObject.SetActive(true);
        }
    }
}
