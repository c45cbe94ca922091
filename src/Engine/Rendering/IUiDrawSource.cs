namespace MotoKestrel.Engine;

public interface IUiDrawSource { void Fill(DrawList list, Microsoft.Xna.Framework.Point screenSize); }
