using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>
/// Gives an on-screen button (or a joystick ring) its drawn picture: <see cref="icon"/> goes on
/// the image of the object, and <see cref="alternateIcons"/> follow it in the button's
/// <c>spritesOfButton</c> when scene data gave that list no pictures (the crouch button:
/// "Stand" then "Crouched").
/// </summary>
public class MobileButtonIcon : Component
{
    public string icon = "";
    public List<string> alternateIcons = new();
    /// <summary>Texture size in pixels; the canvas scales the picture to the button.</summary>
    public int size = 96;

    // At the first frame, when every component of the button exists, and before anyone can ask
    // the button for a picture.
    protected override void OnStart()
    {
        var image = sceneObject.GetComponent<Image>();
        if (image != null && !string.IsNullOrEmpty(icon)) image.sprite = ButtonIconArt.Get(icon, size);
        var button = sceneObject.GetComponent<MobileButtonVoids>();
        if (button != null && button.spritesOfButton.Count == 0 && alternateIcons.Count > 0)
        {
            // A new list: a copied prefab may share the template's.
            var sprites = new List<Sprite> { ButtonIconArt.Get(icon, size) };
            foreach (var name in alternateIcons) sprites.Add(ButtonIconArt.Get(name, size));
            button.spritesOfButton = sprites;
        }
    }
}
