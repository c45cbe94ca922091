using Microsoft.Xna.Framework;

namespace MotoKestrel.Game;

/// <summary>One life of the recorded rider: the frames from the start (or a revive) to the next crash or the finish.</summary>
public sealed class RecordTurn
{
    /// <summary>Global index of this turn's first frame; set by <see cref="RecordDataMoto.InitDataFrame()"/>.</summary>
    public int startFrame;
    /// <summary>The frames of this life, one per physics step, in time order.</summary>
    public List<RecordFrame> listRecordFrame = new();

    public int FrameCount => listRecordFrame.Count;

    /// <summary>Index inside this turn of global frame <paramref name="globalFrame"/>, clamped to the turn's frames.</summary>
    public int LocalFrame(int globalFrame) => Math.Clamp(globalFrame - startFrame, 0, Math.Max(0, listRecordFrame.Count - 1));

    /// <summary>
    /// The pose at global frame <paramref name="globalFrame"/> plus the fraction <paramref name="framePercent"/>
    /// (0..1) towards the next frame. Before the turn the pose is its first frame, past it the last one.
    /// Rotations are blended on the raw values, so a recording keeps them continuous. False for an empty turn.
    /// </summary>
    public bool GetPose(int globalFrame, float framePercent, out Vector2 position, out float rotation)
    {
        var n = listRecordFrame.Count;
        if (n == 0)
        {
            position = Vector2.Zero;
            rotation = 0f;
            return false;
        }
        var a = Math.Clamp(globalFrame - startFrame, 0, n - 1);
        var b = Math.Clamp(globalFrame - startFrame + 1, 0, n - 1);
        var q = Math.Clamp(framePercent, 0f, 1f);
        var fa = listRecordFrame[a];
        var fb = listRecordFrame[b];
        position = fa.p + (fb.p - fa.p) * q;
        rotation = fa.z + (fb.z - fa.z) * q;
        return true;
    }
}
