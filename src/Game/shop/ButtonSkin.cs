using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.Animation;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Game;

/// <summary>
/// One skin tile of the skin shop: the skin's preview, a lock over a skin not owned, the trial
/// badge, the highlight of the tile chosen in the tab (<see cref="select"/>) and the mark of the
/// skin selected in <see cref="ShopManager"/> (<see cref="selected"/>, kept up to date while shown).
/// </summary>
public class ButtonSkin : Component
{
    [NonSerialized] public int skinId = -1;
    /// <summary>Tint of a locked tile's preview and border.</summary>
    public Color colorLock = new(0.42f, 0.45f, 0.55f, 1f);
    public Image? border;
    public SceneObject? unLock;
    public SceneObject? select;
    public SceneObject? selected;
    public SkeletonGraphic? animation;
    public Button? button;
    public SceneObject? trySkin;

    private IDisposable? _selectSub;

    protected override void OnShown()
    {
        _selectSub?.Dispose();
        _selectSub = RxManager.selectSkinId.SubscribeSafe(id => selected?.SetActive(id == skinId), nameof(ButtonSkin));
    }

    protected override void OnHidden()
    {
        _selectSub?.Dispose();
        _selectSub = null;
        if (Runtime.Current?.IsQuitting == true) return;
        SetPreview(ShopManager.Instance?.GetSkeletonCurrent());
    }

    /// <summary>Shows a skin on the tile: its preview, locked unless owned or tryable, the trial badge when tryable.</summary>
    public void SetSkinData(int skinId)
    {
        this.skinId = skinId;
        selected?.SetActive(false);
        var shop = ShopManager.Instance;
        SetPreview(shop?.GetSkeletonBySkinId(skinId));
        var tryable = shop?.IsTrySkin(skinId) ?? false;
        SetUnlock((shop?.IsOwnSkin(skinId) ?? false) || tryable);
        trySkin?.SetActive(tryable);
    }

    /// <summary>The lock shows exactly when not unlocked; preview and border are white when unlocked, <see cref="colorLock"/> when locked.</summary>
    public void SetUnlock(bool isUnlock)
    {
        unLock?.SetActive(!isUnlock);
        var tint = isUnlock ? Color.White : colorLock;
        if (animation is not null) animation.color = tint;
        if (border is not null) border.color = tint;
    }

    /// <summary>A skin shown as free: unlocked, without the trial badge.</summary>
    public void SetFree()
    {
        SetUnlock(true);
        trySkin?.SetActive(false);
    }

    public void SetSelect(bool isSelect) => select?.SetActive(isSelect);

    /// <summary>Back to the pool, without a preview.</summary>
    public void Despan()
    {
        SetPreview(null);
        SmartPool.Instance?.Despawn(gameObject);
    }

    private void SetPreview(SkeletonData? data)
    {
        if (animation is null) return;
        var tint = animation.color;
        animation.SetSkeletonData(data);
        animation.color = tint;
    }
}
