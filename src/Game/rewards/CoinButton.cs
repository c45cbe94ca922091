using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.UIKit;

namespace MotoKestrel.Game;

/// <summary>
/// The money bar: shows <see cref="GameplayManager.Money"/> whenever it is shown and is then the
/// place the single flying coin (<see cref="AddCoinAnimation"/>) heads for. Its button does nothing.
/// </summary>
public sealed class CoinButton : Component
{
    /// <summary>Where the money bar shown last sits (kept when it hides; users check that it is shown).</summary>
    public static Transform? currentMoneyBar { get => PerRuntime<RunState>.Get().current; set => PerRuntime<RunState>.Get().current = value; }

    private sealed class RunState { public Transform? current; }

    public KitCoinCounter? counter;
    public Button? button;

    /// <summary>Builds a money bar with the kit's coin counter (no plus button).</summary>
    public static CoinButton Create(Transform parent, Vector2? size = null)
    {
        var c = Kit.CoinCounter(parent, 0, withPlus: false, size: size ?? new Vector2(300, 76));
        c.gameObject.name = "CoinButton";
        // Filled in while hidden, so that it shows with its parts in place.
        c.gameObject.SetActive(false);
        var b = c.gameObject.AddComponent<CoinButton>();
        b.counter = c;
        b.button = c.gameObject.AddComponent<Button>();
        b.button.targetGraphic = c.coin;
        b.button.pressScale = 1f;
        c.gameObject.SetActive(true);
        return b;
    }

    protected override void OnShown()
    {
        var gm = GameplayManager.Instance;
        if (gm is not null) counter?.SetValue(gm.Money);
        currentMoneyBar = counter is not null ? counter.coin.transform : transform;
    }
}
