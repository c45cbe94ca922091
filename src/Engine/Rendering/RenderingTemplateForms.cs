using System.Runtime.CompilerServices;

namespace MotoKestrel.Engine;

/// <summary>How templates write the rendering types: curves and sprites.</summary>
internal static class RenderingTemplateForms
{
#pragma warning disable CA2255 // the converter must be known before the first template is read
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplateForms()
    {
        TemplateReader.RegisterConverter(typeof(Curve), static (v, _, ctx) => v.Kind == JKind.Null ? null : Curve.FromJson(v, ctx.File));
        TemplateReader.RegisterConverter(typeof(Sprite), SpriteFromTemplate);
    }

    /// <summary>A sprite field takes "asset:Path" naming a sprite, or a texture (used whole, pivot in the centre).</summary>
    private static object? SpriteFromTemplate(JNode v, Type type, TemplateContext ctx)
    {
        if (v.Kind == JKind.Null) return null;
        var s = v.AsString(ctx.File);
        if (!s.StartsWith("asset:", StringComparison.Ordinal)) throw ctx.Error(v, $"a sprite is written as \"asset:Some/Path\", found {v.Describe()}");
        var path = s[6..];
        var a = ctx.Assets?.Load(path) ?? throw ctx.Error(v, $"sprite '{path}' not found");
        return a switch
        {
            Sprite sp => sp,
            Texture t => Sprite.FromTexture(t),
            _ => throw ctx.Error(v, $"asset '{path}' is a {a.GetType().Name}, not a sprite"),
        };
    }
}
