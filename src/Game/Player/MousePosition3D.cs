/*
 * Turns a left click into the name of the object under the pointer, as topLayerCamera sees it, and
 * passes that name to onClickToButton's listeners.
 */
using System.Collections;
using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>Clicks on named 3D buttons seen through a separate camera.</summary>
public sealed class MousePosition3D : Component
{
    public Camera? topLayerCamera;
    public int layerMask = -1;
    public SceneEvent<string> onClickToButton = new();
    /// <summary>
    /// Keeps the last click's result: a click that hits nothing empties it and raises no event.
    /// </summary>
    public string _nameOfCollider = "";

    protected override void OnUpdate()
    {
        if (!Input.GetMouseButtonDown(0) || topLayerCamera == null) return;
        var ray = topLayerCamera.ScreenPointToRay(Input.mousePosition);
        if (Physics.Raycast(ray, out var hit, float.PositiveInfinity, layerMask))
        {
            transform.position = hit.point;
            _nameOfCollider = hit.sceneObject.name;
            if (!string.IsNullOrEmpty(_nameOfCollider)) onClickToButton.Invoke(_nameOfCollider);
        }
        else _nameOfCollider = "";
    }
}
