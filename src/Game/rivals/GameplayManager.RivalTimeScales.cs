using Microsoft.Xna.Framework;

namespace MotoKestrel.Game;

/// <summary>The rivals' time scales under the game state's name; they live in <see cref="RivalTimeScales"/>.</summary>
public partial class GameplayManager
{
    /// <summary>How fast the rivals of a map replay their runs.</summary>
    public RivalTimeScales RivalTimeScales { get; }

    public Color colorBot { get => RivalTimeScales.colorBot; set => RivalTimeScales.colorBot = value; }
    public List<float> timeScaleBotUp => RivalTimeScales.timeScaleBotUp;
    public List<float> timeScaleBotDown => RivalTimeScales.timeScaleBotDown;
    public void ResetTimeScaleBot() => RivalTimeScales.ResetTimeScaleBot();
    partial void RemoteConfigApplied() => RivalTimeScales.ResetTimeScaleBot();
    public float GetTimeScaleBotCurrentMap() => RivalTimeScales.GetTimeScaleBotCurrentMap();
    public static List<float> ReadDataTimeScaleBotByText(string text, string source = "rival time scales") => RivalTimeScales.ReadDataTimeScaleBotByText(text, source);
}
