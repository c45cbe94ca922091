namespace MotoKestrel.Game;

/// <summary>
/// The arithmetic of flips: the frame angle kept in 0..360 and the passages through the
/// upside-down position between two physics steps. A passage counts only when the frame turned
/// less than 90 degrees in that step (a bigger jump is a wrap of the angle, not a rotation).
/// </summary>
public static class FlipCounter
{
    /// <summary>The frame's rotation about the screen axis brought into 0..360 degrees.</summary>
    public static float FrameAngle(float z) => ((z + 3600f) % 360f + 360f) % 360f;

    /// <summary>
    /// +1 when the frame turned clockwise through 180 degrees from <paramref name="previous"/> to
    /// <paramref name="current"/>, −1 when it turned counter-clockwise through it, 0 otherwise.
    /// Both angles are frame angles (0..360).
    /// </summary>
    public static int Passage(float previous, float current)
    {
        var l = previous;
        var c = current;
        if (l >= 180f && c < 180f && l - c < 90f) return 1;
        if (l <= 180f && c > 180f && l - c > -90f) return -1;
        return 0;
    }
}
