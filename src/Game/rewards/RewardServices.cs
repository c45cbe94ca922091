using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using Image = MotoKestrel.Engine.UI.Image;
using Ui = MotoKestrel.Engine.UI.UI;

namespace MotoKestrel.Game;

/// <summary>
/// Skin ownership as the rewards see it (gifts, lottery, win-gift chest): one integer names a skin of
/// either family. Registered per runtime; <see cref="VehicleSkinGrant"/> serves it from the vehicle
/// skins of the game state until the shop's own ownership takes over.
/// </summary>
public interface ISkinGrant
{
    bool IsOwnSkin(int id);
    /// <summary>Gives the skin for good (a reward: no price, no trial).</summary>
    void GrantSkin(int id);
    /// <summary>Makes the skin the one the player rides.</summary>
    void SelectSkin(int id);
    /// <summary>True when every premium, coin and rescue skin of the shop catalogue is owned.</summary>
    bool IsUnlockAllSkin();
}

/// <summary>Skin ownership through the vehicle skins of <see cref="GameplayManager"/>.</summary>
public sealed class VehicleSkinGrant : ISkinGrant
{
    private static GameplayManager? Game => GameplayManager.Existing;

    public bool IsOwnSkin(int id) => Game?.CheckUnlockKestrel(id) ?? false;

    public void GrantSkin(int id) => Game?.UnlockSkinKestrel(id);

    public void SelectSkin(int id) => Game?.SetCurrentSkinID(id);

    public bool IsUnlockAllSkin()
    {
        var game = Game;
        if (game is null) return false;
        var data = game.skinData;
        return data.premiumSkin.All(s => IsOwnSkin(s.skinID)) && data.coinSkin.All(s => IsOwnSkin(s.skinID)) && data.rescueSkin.All(s => IsOwnSkin(s.skinID));
    }
}

/// <summary>Whether today's free coins can still be taken, from the game state.</summary>
public sealed class GameFreeCoins : IFreeCoins
{
    public bool CanFreeCoin => GameplayManager.Existing?.CanFreeCoin() ?? false;
}

/// <summary>Skin ownership of the current runtime.</summary>
public static class Skins
{
    public static ISkinGrant Grant => GameServices.Find<ISkinGrant>() ?? new VehicleSkinGrant();

    /// <summary>True when a skin id is one the catalogues know (a skin of a vehicle or of the shop).</summary>
    public static bool IsKnown(int id)
    {
        var game = GameplayManager.Existing;
        if (game is null) return false;
        foreach (var v in game.dataSkinKestrel.listSkinData)
        {
            try { if (v.listIDSkin.Contains(id)) return true; }
            catch (DataException) { /* reported when the catalogue loaded */ }
        }
        var s = game.skinData;
        return s.premiumSkin.Any(p => p.skinID == id) || s.coinSkin.Any(p => p.skinID == id) || s.rescueSkin.Any(p => p.skinID == id);
    }
}

/// <summary>
/// The picture of a skin on a reward screen: the bike of that skin (frame and two wheels) drawn
/// from the bike art, so each skin shows its own colours.
/// </summary>
public sealed class SkinPreview : Component
{
    public Image? frame, rear, front;
    [NonSerialized] public int skin = -1;
    /// <summary>No skin set yet: the first showing sets skin 0 (the screens are built hidden at start-up, and loading a bike's art for each of them would hold up the first frame).</summary>
    private bool _unset = true;

    /// <summary>A preview fitting <paramref name="width"/> canvas units.</summary>
    public static SkinPreview Create(Transform parent, float width, string name = "Skin Preview")
    {
        var box = Ui.Create(name, parent);
        var rt = (RectTransform)box.transform;
        var s = width / 2.2f; // the frame picture is 2.2 m wide
        rt.sizeDelta = new Vector2(width, 1.5f * s);
        var p = box.AddComponent<SkinPreview>();
        Image Part(string n, Vector2 size, Vector2 pos)
        {
            var img = Ui.Create<Image>(n, box.transform);
            img.raycastTarget = false;
            img.rectTransform.sizeDelta = size;
            img.rectTransform.anchoredPosition = pos;
            return img;
        }
        var wheel = 2 * (BikeRig.WheelRadius + 0.03f) * s;
        // Axles relative to the frame picture's centre (which sits 0.12 m above the bike's origin).
        p.rear = Part("Rear Wheel", new Vector2(wheel), new Vector2(BikeRig.RearAxle.X, BikeRig.RearAxle.Y - 0.12f) * s);
        p.front = Part("Front Wheel", new Vector2(wheel), new Vector2(BikeRig.FrontAxle.X, BikeRig.FrontAxle.Y - 0.12f) * s);
        p.frame = Part("Frame", new Vector2(2.2f * s, 1.5f * s), Vector2.Zero);
        if (box.activeInHierarchy) p.SetSkin(0);
        return p;
    }

    protected override void OnShown()
    {
        if (_unset) SetSkin(0);
    }

    public void SetSkin(int id)
    {
        _unset = false;
        skin = id;
        var assets = Runtime.Current?.Assets;
        if (assets is null) return;
        // The skin's vehicle: the shape its bike asset's frame is drawn in.
        var shape = BikeShape.Trail;
        var path = RunRecordMoto.BikePath(id);
        if (assets.Exists(path) && assets.Load<SceneObject>(path)?.transform.Find("frame")?.gameObject.GetComponent<SpriteRenderer>()?.sprite is { } drawn)
            shape = BikeShape.OfSprite(drawn.Name);
        var tag = " " + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var framePicture = frame is null ? null : assets.Load<Sprite>("Bike/" + shape.Style + "frame" + tag);
        // Frame picture and wheels in metres about the bike's origin; the vehicles' frames differ in size,
        // so the whole bike is scaled to fit the box and centred in it.
        var frameCentre = framePicture is null ? Vector2.Zero
            : new Vector2((0.5f - framePicture.Pivot.X) * framePicture.Size.X, (0.5f - framePicture.Pivot.Y) * framePicture.Size.Y);
        var (min, max) = Extent(shape, framePicture?.Size ?? Vector2.Zero, frameCentre);
        var box = ((RectTransform)transform).sizeDelta;
        var s = MathF.Min(box.X / MathF.Max(0.01f, max.X - min.X), box.Y / MathF.Max(0.01f, max.Y - min.Y));
        var centre = (min + max) / 2f;
        if (frame is not null)
        {
            frame.sprite = framePicture;
            if (framePicture is not null)
            {
                frame.rectTransform.sizeDelta = framePicture.Size * s;
                frame.rectTransform.anchoredPosition = (frameCentre - centre) * s;
            }
        }
        var wheel = new Vector2(2 * (shape.WheelRadius + 0.03f) * s);
        foreach (var (img, axle) in new[] { (rear, shape.RearAxle), (front, shape.FrontAxle) })
        {
            if (img is null) continue;
            img.sprite = assets.Load<Sprite>("Bike/" + shape.Style + "wheel" + tag);
            img.rectTransform.sizeDelta = wheel;
            img.rectTransform.anchoredPosition = (axle - centre) * s;
        }
    }

    /// <summary>The box, in metres about the bike's origin, holding the frame picture (its size and centre) and both wheels.</summary>
    public static (Vector2 Min, Vector2 Max) Extent(BikeShape shape, Vector2 frameSize, Vector2 frameCentre)
    {
        var r = shape.WheelRadius + 0.03f;
        var min = Vector2.Min(shape.RearAxle - new Vector2(r), shape.FrontAxle - new Vector2(r));
        var max = Vector2.Max(shape.RearAxle + new Vector2(r), shape.FrontAxle + new Vector2(r));
        if (frameSize.X > 0 && frameSize.Y > 0)
        {
            min = Vector2.Min(min, frameCentre - frameSize / 2f);
            max = Vector2.Max(max, frameCentre + frameSize / 2f);
        }
        return (min, max);
    }
}
