namespace MotoKestrel.Game;

/// <summary>Switches its group off <see cref="OlympicSwitch.delay"/> seconds after the player's bike arrives.</summary>
public class OlympicDeactive : OlympicSwitch
{
    protected override bool SwitchTo => false;
}
