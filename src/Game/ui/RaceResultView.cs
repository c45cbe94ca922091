using System.Globalization;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.Art;

namespace MotoKestrel.Game;

/// <summary>
/// The home screen's results view after a race: the finishers of the live list with their times,
/// the player's place, and the ways on (next map on a win, try again, home). A won race (a place
/// below <see cref="GameplayManager.TOP_WIN"/>, or map 1) advances the progress map.
/// </summary>
public class RaceResultView : Component
{
    public Text? textTitle;
    public Text? textPlace;
    public Text[] rowNames = Array.Empty<Text>();
    public Text[] rowTimes = Array.Empty<Text>();
    public SceneObject[] rows = Array.Empty<SceneObject>();
    public Button? buttonNext, buttonReplay, buttonHome;
    public Text? textButtonNext;
    /// <summary>The player's place, from 0; −1 when the player is not in the list.</summary>
    [NonSerialized] public int top = -1;
    [NonSerialized] public bool won;

    protected override void OnCreated()
    {
        buttonNext?.onClick.AddListener(OnClickNext);
        buttonReplay?.onClick.AddListener(OnClickButtonReplay);
        buttonHome?.onClick.AddListener(() => UIManager.Instance?.SetStateHomePanel(true, false));
    }

    protected override void OnShown()
    {
        var game = GameplayManager.Instance;
        if (game is null) return;
        game.DestroyMap();
        var list = UIManager.Instance?.gameplayPanel?.listResult;
        var found = new List<ResultChild>();
        if (list is not null) found.AddRange(list.Rows());
        top = found.FindIndex(r => r.name == "You");
        won = top >= 0 && (top < GameplayManager.TOP_WIN || game.IsPlayingMap == 1);
        for (var i = 0; i < rows.Length; i++)
        {
            var has = i < found.Count;
            if (rows[i] is not null) rows[i].SetActive(has);
            if (!has) continue;
            if (i < rowNames.Length)
            {
                rowNames[i].text = found[i].name;
                rowNames[i].color = found[i].name == "You" ? Palette.GoldLight : Palette.TextLight;
            }
            if (i < rowTimes.Length) rowTimes[i].text = ResultChild.TimeText(found[i].timePlay);
        }
        if (textTitle is not null)
        {
            textTitle.text = won ? "YOU WIN!" : "TRY AGAIN";
            textTitle.color = won ? Palette.Gold : Palette.RedLight;
        }
        if (textPlace is not null) textPlace.text = top < 0 ? "" : "Place " + (top + 1).ToString(CultureInfo.InvariantCulture);
        if (textButtonNext is not null) textButtonNext.text = won ? "NEXT" : "RETRY";
        if (won) game.AddMap();
        else game.NumberFalseCurrentLevel++;
    }

    /// <summary>Pays the coins of the race still owed and goes on.</summary>
    public void OnClickButtonNext(Action? callback)
    {
        var game = GameplayManager.Instance;
        if (game is not null && game.coinCacheInMap > 0)
        {
            game.AddCoin(game.coinCacheInMap);
            game.coinCacheInMap = 0;
        }
        callback?.Invoke();
    }

    private void OnClickNext()
    {
        var game = GameplayManager.Instance;
        if (game is null) return;
        if (!won) { OnClickButtonReplay(); return; }
        OnClickButtonNext(game.PlayProgressMap);
    }

    public void OnClickButtonReplay()
    {
        var game = GameplayManager.Instance;
        if (game is null) return;
        var map = game.IsPlayingMap;
        OnClickButtonNext(() => RxManager.loadingScreen.Publish(() =>
        {
            UIManager.Instance?.SetStateHomePanel(false, false);
            game.RemoveCachePowerUp();
            game.LoadMapAt(map);
        }));
    }
}
