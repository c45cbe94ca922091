using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.UIKit;

namespace MotoKestrel.Game;

/// <summary>
/// A balance display with a button: it shows every balance published on <see cref="RxManager.addCoin"/>
/// (so it counts along with <see cref="GameplayManager.MoneyUI"/>), shows <see cref="GameplayManager.Money"/>
/// whenever it is shown, and is then the display that flying "+amount" texts aim at. Its button opens
/// the coin shop unless that is open already.
/// </summary>
public sealed class ButtonCoin : CoinDisplay
{
    /// <summary>The balance display shown now, or null.</summary>
    public static ButtonCoin? currentButtonCoin { get => PerRuntime<RunState>.Get().current; set => PerRuntime<RunState>.Get().current = value; }

    private sealed class RunState { public ButtonCoin? current; }

    /// <summary>Builds a display with the kit's coin counter and its plus button.</summary>
    public static ButtonCoin Create(Transform parent, Vector2? size = null) =>
        Build<ButtonCoin>(parent, withPlus: true, size ?? new Vector2(330, 80), "ButtonCoin", c => c.plusButton!.button);

    private bool _bound;

    private void Bind()
    {
        if (_bound || button is null) return;
        _bound = true;
        button.onClick.AddListener(CoinShop.Open);
    }

    protected override void OnCreated()
    {
        Bind();
        RxManager.addCoin.SubscribeBound(this, Show);
    }

    protected override void Shown() => currentButtonCoin = this;

    protected override void OnHidden()
    {
        if (currentButtonCoin == this) currentButtonCoin = null;
    }

    protected override void OnDestroyed()
    {
        if (currentButtonCoin == this) currentButtonCoin = null;
    }

    /// <summary>The number shown now.</summary>
    public int shown => counter?.shown ?? 0;

    private void Show(int value) => counter?.SetValue(value);

    /// <summary>World position of the coin picture, where flying texts land.</summary>
    public Vector2 CoinPosition => counter is not null ? counter.coin.transform.position : transform.position;

    /// <summary>A flying text has landed: the coin gives a little bounce.</summary>
    public void Arrived()
    {
        if (counter is not null) Kit.Punch(counter.coin.transform, 0.3f, 0.4f);
    }
}
