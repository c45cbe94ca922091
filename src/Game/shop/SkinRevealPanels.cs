using System.Collections;
using MotoKestrel.Engine;
using MotoKestrel.Engine.Animation;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Game;

/// <summary>
/// The win-skin offer: the skin's animated preview with a button that takes it for a rewarded video;
/// continuing is held back for <see cref="timeDelay"/> seconds of real time. Taking it owns and
/// equips the skin and opens the new-skin panel. The close action runs once each time the panel hides.
/// </summary>
public class GetSkinPanel : Component, IGetSkinReveal
{
    [NonSerialized] public Action? callbackClose;
    public SkeletonGraphic? skelaton;
    public Button? buttonContinue;
    public Button? ButtonGet;
    public AudioMixerSnapshot? snapHome;
    public byte timeDelay = 2;
    [NonSerialized] public int skinID;

    protected override void OnCreated()
    {
        ButtonGet?.onClick.AddListener(OnClickGetSkinButton);
        buttonContinue?.onClick.AddListener(OnClickTapToHome);
    }

    /// <summary>The screen manager's way in: show, hand over the close action, then the skin.</summary>
    public void Reveal(int skin, Action close)
    {
        gameObject.SetActive(true);
        callbackClose = close;
        SetUnlockSkin(skin);
    }

    public void SetUnlockSkin(int skinID)
    {
        gameObject.SetActive(true);
        snapHome?.TransitionTo(1f);
        this.skinID = skinID;
        StartSequence(wait());
    }

    private IEnumerator wait()
    {
        if (buttonContinue is not null) buttonContinue.gameObject.SetActive(false);
        yield return WaitEndOfFrame.Instance;
        SkinTab.ShowPreview(skelaton, ShopManager.Instance?.GetSkeletonBySkinId(skinID));
        yield return new WaitRealSeconds(timeDelay);
        if (buttonContinue is not null) buttonContinue.gameObject.SetActive(true);
    }

    public void OnClickGetSkinButton()
    {
        var game = GameplayManager.Instance;
        if (game is null) return;
        var id = skinID;
        game.ShowVideoReward(() =>
        {
            game.UnlockSkinKestrel(id);
            game.SetCurrentSkinID(id);
            UIManager.Instance?.ActiveNewSkinPanel(id, callbackClose ?? (() => { }));
            gameObject.SetActive(false);
        }, FirebaseManager.RewardFor.GetSkinPopup);
    }

    public void OnClickTapToHome()
    {
        gameObject.SetActive(false);
        RunClose();
    }

    protected override void OnHidden() => RunClose();

    private void RunClose()
    {
        var close = callbackClose;
        callbackClose = null;
        close?.Invoke();
    }
}

/// <summary>The new-skin panel: shows a skin just gained until the player closes it.</summary>
public class NewSkinPanel : Component, INewSkinReveal
{
    [NonSerialized] public Action? callbackClose;
    public SkeletonGraphic? skeletonSkin;
    public Button? backButton;
    [NonSerialized] public int skinID = -1;

    protected override void OnCreated() => backButton?.onClick.AddListener(OnclickBackButton);

    public void Reveal(int skin, Action close)
    {
        gameObject.SetActive(true);
        callbackClose = close;
        SetSkin(skin);
    }

    public void SetSkin(int skinid)
    {
        skinID = skinid;
        SkinTab.ShowPreview(skeletonSkin, ShopManager.Instance?.GetSkeletonBySkinId(skinid));
        GameplayManager.Instance?.HideBanner();
    }

    public void OnclickBackButton()
    {
        gameObject.SetActive(false);
        var close = callbackClose;
        callbackClose = null;
        close?.Invoke();
    }
}
