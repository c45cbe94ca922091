using System.Globalization;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Game;

/// <summary>
/// The developer panel: music and sound switches, a fortune of coins with every skin, and a jump to
/// any map. It hides itself when created; only the developer switch "--cheats" shows what opens it.
/// </summary>
public sealed class CheatGame : Component
{
    public const int CheatCoins = 999999;
    public Button? buttonSkin, buttonBgm, buttonSound, buttonClose;
    public InputField? inputMap;
    public Text? textStatus;

    protected override void OnCreated()
    {
        gameObject.SetActive(false);
        buttonBgm?.onClick.AddListener(() => { AudioManager.Instance?.SetMusicOnorOff(); Status(); });
        buttonSound?.onClick.AddListener(() => { AudioManager.Instance?.SetSoundOnorOff(); Status(); });
        buttonSkin?.onClick.AddListener(OnClickSkin);
        buttonClose?.onClick.AddListener(() => gameObject.SetActive(false));
        inputMap?.onEndEdit.AddListener(OnEndEditMap);
    }

    protected override void OnShown() => Status();

    public void OnClickSkin()
    {
        var game = GameplayManager.Existing;
        if (game is null) return;
        game.AddCoin(CheatCoins);
        for (var id = 1; id <= 100; id++) game.UnlockSkinKestrel(id);
        Status();
    }

    /// <summary>The entered map, clamped to 0 … MAX_MAP; an entry that is not a whole number is refused with a line and changes nothing.</summary>
    public void OnEndEditMap(string entry)
    {
        var game = GameplayManager.Existing;
        if (game is null) return;
        if (!ConfigText.TryParseWhole(entry, out var map))
        {
            Log.Warning($"Cheat menu: map '{entry}' is not a whole number; the map stays {game.Map}.");
            Status();
            return;
        }
        game.Map = Math.Clamp(map, 0, Math.Max(0, game.MAX_MAP));
        Status();
    }

    private void Status()
    {
        var game = GameplayManager.Existing;
        if (textStatus is null || game is null) return;
        textStatus.text = Strings.Format("cheat.status",
            game.Map, game.Money, PlayerPrefs.HasKey(AudioManager.KEY_MUSIC) ? Strings.Get("common.off") : Strings.Get("common.on"), PlayerPrefs.HasKey(AudioManager.KEY_SOUND) ? Strings.Get("common.off") : Strings.Get("common.on"));
    }
}

/// <summary>Hides the objects that open the cheat menu unless the run was started with "--cheats".</summary>
public sealed class CheckActiveCheat : Component
{
    public const string Option = "cheats";
    public SceneObject?[] cheats = Array.Empty<SceneObject?>();

    /// <summary>Whether this run may open the cheat menu.</summary>
    public static bool ActiveCheat => GameBoot.Options.Extra.ContainsKey(Option);

    protected override void OnCreated()
    {
        if (ActiveCheat) return;
        foreach (var o in cheats) o?.SetActive(false);
    }
}
