using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.Art;
using MotoKestrel.Game.UIKit;
using Ui = MotoKestrel.Engine.UI.UI;

namespace MotoKestrel.Game;

/// <summary>
/// A single flying coin: each time it is shown, its coin grows to twice its size (0.5 s), then
/// shrinks to a fifth (0.5 s) while flying to the money bar when one is shown (else staying put),
/// and the object hides itself. Hidden, the coin is back at its start position and size 1.
/// </summary>
public sealed class AddCoinAnimation : Component
{
    public const float GrowSeconds = 0.5f, FlySeconds = 0.5f;

    /// <summary>The coin picture that flies; a child of this object.</summary>
    public Transform? coin;

    private Vector2 _start;
    private bool _remembered;

    /// <summary>Builds one (hidden) under <paramref name="parent"/>; show it to play.</summary>
    public static AddCoinAnimation Create(Transform parent, float size = 96f)
    {
        var o = Ui.Create("AddCoinAnimation", parent);
        o.SetActive(false);
        ((RectTransform)o.transform).sizeDelta = new Vector2(size, size);
        var a = o.AddComponent<AddCoinAnimation>();
        a.coin = Kit.Icon(o.transform, ArtPaths.IconCoin, size, "Coin").transform;
        return a;
    }

    protected override void OnCreated() => Remember();

    private void Remember()
    {
        if (_remembered || coin is null) return;
        _remembered = true;
        _start = coin.localPosition;
    }

    protected override void OnShown()
    {
        if (coin is null) return;
        Remember();
        var bar = CoinButton.currentMoneyBar;
        var to = bar is not null && bar.gameObject.Alive() && bar.gameObject.activeInHierarchy ? bar.position : coin.position;
        var c = coin;
        Tweens.Kill(c);
        // Real time: the coin flies in menus over a frozen race as well.
        Tweens.Sequence()
            .Append(Tweens.Scale(c, 2f, GrowSeconds))
            .Append(Tweens.Scale(c, 0.2f, FlySeconds))
            .Join(Tweens.Move(c, to, FlySeconds).SetEase(Ease.InQuad))
            .AppendCallback(() => { if (gameObject.Alive()) gameObject.SetActive(false); })
            .SetUpdate(true)
            .SetTarget(c);
    }

    protected override void OnHidden()
    {
        if (coin is null) return;
        Tweens.Kill(coin);
        coin.localPosition = _start;
        coin.localScale = Vector2.One;
    }
}
