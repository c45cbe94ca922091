namespace MotoKestrel.Game;

/// <summary>Switches its group on <see cref="OlympicSwitch.delay"/> seconds after the player's bike arrives.</summary>
public class OlympicActive : OlympicSwitch
{
    protected override bool SwitchTo => true;
}
