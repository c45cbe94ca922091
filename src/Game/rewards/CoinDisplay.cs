using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.UIKit;

namespace MotoKestrel.Game;

/// <summary>
/// What the balance display (<see cref="ButtonCoin"/>) and the money bar (<see cref="CoinButton"/>)
/// share: the kit's coin counter with a button, built hidden so that it shows with its parts in place,
/// and showing <see cref="GameplayManager.Money"/> whenever it is shown.
/// </summary>
public abstract class CoinDisplay : Component
{
    /// <summary>The counter that shows the number.</summary>
    public KitCoinCounter? counter;
    public Button? button;

    /// <summary>Builds a display named <paramref name="name"/> around a new coin counter; <paramref name="makeButton"/> gives its button.</summary>
    protected static T Build<T>(Transform parent, bool withPlus, Vector2 size, string name, Func<KitCoinCounter, Button> makeButton)
        where T : CoinDisplay, new()
    {
        var c = Kit.CoinCounter(parent, 0, withPlus: withPlus, size: size);
        c.gameObject.name = name;
        // Filled in while hidden, so that it shows with its parts in place.
        c.gameObject.SetActive(false);
        var b = c.gameObject.AddComponent<T>();
        b.counter = c;
        b.button = makeButton(c);
        c.gameObject.SetActive(true);
        return b;
    }

    protected override void OnShown()
    {
        var gm = GameplayManager.Instance;
        if (gm is not null) counter?.SetValue(gm.Money);
        Shown();
    }

    /// <summary>What the display does once it shows the balance on being shown.</summary>
    protected abstract void Shown();
}
