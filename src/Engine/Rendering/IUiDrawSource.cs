using Microsoft.Xna.Framework;

namespace MotoKestrel.Engine;

/// <summary>
/// Fills the interface's draw list for one frame, in screen pixels (origin top left, y down).
/// The UI layer registers one as a runtime service; the host draws it over the world.
/// </summary>
public interface IUiDrawSource
{
    void Fill(DrawList list, Point screenSize);
}
