using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// The live list of finishers on the race screen: one pooled <see cref="ResultChild"/> row per bike
/// that crosses the end, in the order they arrive. Emptied whenever it is shown and when a race's time resets.
/// </summary>
public class ListResult : Component
{
    /// <summary>The row template, spawned from the object pool.</summary>
    public SceneObject? resultChild;

    protected override void OnShown() => Clear();

    /// <summary>Appends a row for a finisher with its time in seconds.</summary>
    public void AddResultChild(string name, float time)
    {
        if (resultChild is null) return;
        var o = SmartPool.Instance?.Spawn(resultChild, transform.position, 0f);
        if (o is null) return;
        o.transform.SetParent(transform, false);
        o.transform.SetAsLastSibling();
        o.transform.localScale = Vector2.One;
        o.GetComponent<ResultChild>()?.SetText(name, time);
    }

    /// <summary>Returns every row to the pool.</summary>
    public void Clear()
    {
        var pool = SmartPool.Instance;
        while (transform.childCount > 0)
        {
            var row = transform.GetChild(0).gameObject;
            if (pool is not null && row.GetComponent<PoolIdentify>() is not null) pool.Despawn(row);
            else SceneObject.DestroyImmediate(row);
        }
    }

    /// <summary>The rows shown now, top first.</summary>
    public IEnumerable<ResultChild> Rows()
    {
        for (var i = 0; i < transform.childCount; i++)
        {
            var c = transform.GetChild(i).gameObject;
            if (c.activeSelf && c.GetComponent<ResultChild>() is { } r) yield return r;
        }
    }
}
