using System.Numerics;
using Croptown.Engine;

namespace Croptown.Game.Content.Behaviours;

/// <summary>
/// Shows a customer's bubble picture as a small model: the model of the entry whose picture name the
/// bubble's image holds. The bubble keeps facing the camera whichever way the customer turns.
/// </summary>
public sealed class WishBubble : Behaviour
{
    public Image picture = null!;
    public string[] wishes = Array.Empty<string>();
    /// <summary>The model of each entry of <see cref="wishes"/>, or none.</summary>
    public GameObject?[] models = Array.Empty<GameObject?>();

    private string? shown;
    // The transform's version once it was last turned; unchanged, neither it nor its customer has moved since.
    private int turnedAt = -1;

    protected override void OnLateFrame()
    {
        // The camera looks along −z: an unturned bubble faces it.
        if (Transform.Version != turnedAt)
        {
            Transform.Rotation = Quaternion.Identity;
            turnedAt = Transform.Version;
        }
        if (picture is null || picture.Sprite == shown) return;
        shown = picture.Sprite;
        int entry = shown is null ? -1 : Array.IndexOf(wishes, shown);
        for (int i = 0; i < models.Length; i++) models[i]?.SetActive(i == entry);
    }
}
