using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// Keeps one <see cref="Pool"/> per template so that often-spawned objects (effects, floating
/// texts, list rows) are reused instead of created and destroyed. A pool goes with its template: a
/// template that belongs to a race (a bike's crash effect, a crate's blast, each its own object inside
/// that bike or crate) takes its pool, container and instances with it when it is destroyed, so
/// nothing of a crashed bike or a torn-down race stays behind in the pools.
/// </summary>
public class SmartPool : SingletonDontDestroy<SmartPool>
{
    public const int DEFAULT_POOL_SIZE = 3;

    public Dictionary<SceneObject, Pool>? pools = new(ReferenceEqualityComparer.Instance);

    /// <summary>An active instance of the template at that world position and rotation (degrees).</summary>
    public SceneObject? Spawn(SceneObject template, Vector2 position, float rotation)
    {
        pools ??= new Dictionary<SceneObject, Pool>(ReferenceEqualityComparer.Instance);
        if (template is null) return null;
        if (!pools.TryGetValue(template, out var pool))
        {
            pool = new Pool(template, DEFAULT_POOL_SIZE);
            pools[template] = pool;
            template.Destroyed += DropPoolOf;
        }
        return pool.Spawn(position, rotation);
    }

    /// <summary>The template of a pool was destroyed: the pool, its container and its instances go too.</summary>
    private void DropPoolOf(SceneObject template)
    {
        if (pools is null || !pools.Remove(template, out var pool)) return;
        pool.Release();
    }

    /// <summary>Returns an instance to its pool, or destroys it (with an error line) if it came from none.</summary>
    public void Despawn(SceneObject instance)
    {
        var id = instance.GetComponent<PoolIdentify>();
        if (id is not null && id.pool is not null)
        {
            id.pool.Despawn(instance);
            return;
        }
        Log.Error(instance.name + " is not exist pool. It will be destroyed");
        SceneObject.DestroyImmediate(instance);
    }
}

/// <summary>The instances of one template: those waiting on a stack (last returned on top) under a container object.</summary>
public class Pool
{
    public int nextId;
    public string type = "";
    public Stack<SceneObject> inactive;
    public Transform prefabContrainer;
    public SceneObject prefab;

    public Pool(SceneObject template, int initQuantify)
    {
        prefab = template;
        var container = new SceneObject(template.name + "_pool");
        var owner = SmartPool.Instance;
        if (owner is not null) container.transform.SetParent(owner.transform, false);
        prefabContrainer = container.transform;
        inactive = new Stack<SceneObject>(initQuantify);
    }

    /// <summary>Set once the pool's template is gone: instances given back then are destroyed.</summary>
    public bool released;

    public SceneObject Spawn(Vector2 position, float rotation)
    {
        SceneObject? obj = null;
        while (inactive.Count > 0)
        {
            var top = inactive.Pop();
            if (top.Alive()) { obj = top; break; }
            // destroyed by someone else while waiting: skip it
        }
        if (obj is null)
        {
            obj = SceneObject.Instantiate(prefab, position, rotation);
            obj.name = prefab.name + (nextId <= 9 ? "_0" : "_") + nextId.ToString(System.Globalization.CultureInfo.InvariantCulture);
            nextId++;
            var id = obj.GetComponent<PoolIdentify>();
            if (id is not null) Log.Info("PoolIdentify exist in object: " + obj.name);
            else id = obj.AddComponent<PoolIdentify>();
            id.pool = this;
            obj.transform.SetParent(prefabContrainer, false);
        }
        obj.transform.SetPositionAndRotation(position, rotation);
        obj.SetActive(true);
        return obj;
    }

    public void Despawn(SceneObject instance)
    {
        if (released)
        {
            SceneObject.Destroy(instance);
            return;
        }
        instance.SetActive(false);
        inactive.Push(instance);
        instance.transform.SetParent(prefabContrainer, false);
    }

    /// <summary>Ends the pool with its template: the container and every instance under it are destroyed.</summary>
    public void Release()
    {
        released = true;
        inactive.Clear();
        if (prefabContrainer.gameObject.Alive()) SceneObject.Destroy(prefabContrainer.gameObject);
    }

    /// <summary>Returns every shown instance of the pool.</summary>
    public void ReturnPool()
    {
        var children = prefabContrainer.children.ToArray();
        foreach (var c in children)
            if (c.gameObject.activeSelf) Despawn(c.gameObject);
    }
}

/// <summary>Marks a pooled instance with the pool it belongs to.</summary>
public class PoolIdentify : Component
{
    [NonSerialized] public Pool? pool;
}

/// <summary>Returns its own object to the pool a fixed time (game seconds) after each time it is shown.</summary>
public class DeSpawnByTime : Component
{
    public float time;

    protected override void OnShown() => StartSequence(DespawnLater());

    private System.Collections.IEnumerator DespawnLater()
    {
        yield return new WaitSeconds(time);
        SmartPool.Instance?.Despawn(gameObject);
    }
}
