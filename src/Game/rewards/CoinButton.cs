using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.UIKit;

namespace MotoKestrel.Game;

/// <summary>
/// The money bar: shows <see cref="GameplayManager.Money"/> whenever it is shown and is then the
/// place the single flying coin (<see cref="AddCoinAnimation"/>) heads for. Its button does nothing.
/// </summary>
public sealed class CoinButton : CoinDisplay
{
    /// <summary>Where the money bar shown last sits (kept when it hides; users check that it is shown).</summary>
    public static Transform? currentMoneyBar { get => PerRuntime<RunState>.Get().current; set => PerRuntime<RunState>.Get().current = value; }

    private sealed class RunState { public Transform? current; }

    /// <summary>Builds a money bar with the kit's coin counter (no plus button).</summary>
    public static CoinButton Create(Transform parent, Vector2? size = null) =>
        Build<CoinButton>(parent, withPlus: false, size ?? new Vector2(300, 76), "CoinButton", c =>
        {
            var button = c.gameObject.AddComponent<Button>();
            button.targetGraphic = c.coin;
            button.pressScale = 1f;
            return button;
        });

    protected override void Shown() => currentMoneyBar = counter is not null ? counter.coin.transform : transform;
}
