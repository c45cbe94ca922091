using System.Runtime.CompilerServices;

namespace MotoKestrel.Engine;

/// <summary>
/// A set of physics layers as a bit mask (bit n = layer n). Converts to and from int. In templates it is
/// written as a number or as a list of layer names (["Ground", "Kill"]).
/// </summary>
[Serializable]
public struct LayerMask
{
    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;

    public static int GetMask(params string[] layerNames) => PhysicsLayers.GetMask(layerNames);
    public static int NameToLayer(string name) => PhysicsLayers.NameToLayer(name);
    public static string LayerToName(int layer) => PhysicsLayers.LayerToName(layer);

    public override readonly string ToString() => $"LayerMask(0x{value:X8})";

    // Templates may name a mask before any physics code has run, so the form is registered when the engine loads.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplateForm()
    {
        TemplateReader.RegisterConverter(typeof(LayerMask), static (v, _, ctx) =>
        {
            switch (v.Kind)
            {
                case JKind.Number:
                    return new LayerMask(unchecked((int)(long)v.Number));
                case JKind.Array:
                {
                    var mask = 0;
                    foreach (var item in v.Items!)
                    {
                        if (item.Kind == JKind.Number) { mask |= 1 << (int)item.Number; continue; }
                        var name = item.AsString(ctx.File);
                        var layer = PhysicsLayers.NameToLayer(name);
                        if (layer < 0) throw ctx.Error(item, $"no physics layer is named '{name}'");
                        mask |= 1 << layer;
                    }
                    return new LayerMask(mask);
                }
                case JKind.Object:
                    return new LayerMask(unchecked((int)(long)(v["value"]?.AsNumber(ctx.File) ?? 0)));
                default:
                    throw ctx.Error(v, "a layer mask is a number or a list of layer names");
            }
        });
    }
}
