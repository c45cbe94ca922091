using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>Puts the renderer on its object into a sorting layer and order when the object is created (for skeletal or mesh pictures).</summary>
public class SetRenderLayer : Component
{
    public string sortingLayerName = "Default";
    public int sortingOrder;

    protected override void OnCreated()
    {
        var r = GetComponent<Renderer>();
        if (r is null) { LevelObjectFault.Report(this, "has no renderer on its object"); return; }
        r.sortingLayerName = sortingLayerName;
        r.sortingOrder = sortingOrder;
    }
}
