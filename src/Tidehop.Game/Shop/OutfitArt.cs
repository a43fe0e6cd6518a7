using Tidehop.Engine;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Rendering;
using Tidehop.Game.Items;
namespace Tidehop.Game.Shop;

/// <summary>
/// The dolphin's outfit pieces as world templates. Every piece is a picture drawn on the dolphin's own 256 x 160
/// canvas (the "Outfits/overlay_" pictures), so a piece placed at the dolphin's origin with the dolphin's scale
/// sits exactly on its head, eyes or body. The templates are registered as the resources
/// "Prefabs/Outfits/" + name for every overlay picture packaged; the plain dolphin is <see cref="BaseDolphin"/>.
/// </summary>
public static class OutfitArt
{
    public const string CardPictureFolder = "Outfits/";
    public const string TemplateFolder = "Prefabs/Outfits/";
    public const string OverlayPrefix = "overlay_";
    public const string DolphinSprite = "Sprites/dolphin";

    /// <summary>Pixels per world unit of the dolphin and its pieces (the race dolphin's scale).</summary>
    public const float PixelsPerUnit = 100f;

    /// <summary>Sorting orders above the dolphin's: suits on the body, then eyes, then hats on top.</summary>
    public static int SortingOffset(string slot) => slot switch { "suit" => 1, "eyes" => 2, "hat" => 3, _ => 1 };

    /// <summary>The picture of the piece <paramref name="prefabName"/> on the dolphin canvas.</summary>
    public static string OverlayPicture(string prefabName) => CardPictureFolder + OverlayPrefix + prefabName;

    /// <summary>The plain dolphin model, its picture at the template's origin.</summary>
    public static readonly Template BaseDolphin = new("Dolphin", root =>
    {
        var picture = root.AddComponent<SpriteRenderer>();
        picture.Sprite = new Sprite(DolphinSprite) { PixelsPerUnit = PixelsPerUnit, Width = 256, Height = 160 };
    });

    /// <summary>Registers one outfit template per overlay picture under "Outfits/".</summary>
    public static void RegisterTemplates(World world)
    {
        var resources = world.Resources;
        var files = resources.ListFiles("Outfits");
        for (int i = 0; i < files.Count; i++)
        {
            string file = files[i];
            int slash = file.LastIndexOf('/');
            string fileName = file[(slash + 1)..];
            if (!fileName.StartsWith(OverlayPrefix, StringComparison.Ordinal) || !fileName.EndsWith(".png", StringComparison.Ordinal)) continue;
            string prefabName = fileName[OverlayPrefix.Length..^4];
            resources.Add(TemplateFolder + prefabName, Piece(prefabName));
        }
    }

    /// <summary>A piece template: the overlay picture at the origin, drawn just above the dolphin.</summary>
    public static Template Piece(string prefabName) => new(prefabName, root =>
    {
        var picture = root.AddComponent<SpriteRenderer>();
        picture.Sprite = new Sprite(OverlayPicture(prefabName)) { PixelsPerUnit = PixelsPerUnit, Width = 256, Height = 160 };
        picture.SortingOrder = 1;
    });

    /// <summary>
    /// Clones the piece of <paramref name="item"/> under <paramref name="parent"/> at its origin, drawn just above a
    /// dolphin drawn at <paramref name="dolphinOrder"/>; null (the resource loader logs it) when the template is missing.
    /// </summary>
    public static SceneObject? PutOn(World world, ItemDefinition item, Transform parent, string slot, int dolphinOrder)
    {
        var template = world.Resources.Load<Template>(TemplateFolder + item.prefabName);
        if (template == null) return null;
        var piece = world.Clone(template, parent);
        piece.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        var renderer = piece.GetComponent<SpriteRenderer>();
        if (renderer != null) renderer.SortingOrder = dolphinOrder + SortingOffset(slot);
        return piece;
    }
}
