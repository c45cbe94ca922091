using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework;

namespace MotoKestrel.Engine.UI;

/// <summary>
/// Making UI objects from code and from templates. In a template a UI object carries "rect"
/// (every object under one is a UI object too):
/// <code>
/// "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5], "pos": [0, 0], "size": [200, 80] }
/// "rect": "stretch"                       (fills the parent)
/// "rect": { "anchor": "top", "pos": [0, -40], "size": [600, 80] }
/// </code>
/// "anchor" names a point or edge of the parent: center, top, bottom, left, right, topLeft, topRight,
/// bottomLeft, bottomRight, or stretch, stretchX / stretchY (fill one axis); the pivot follows the anchor
/// unless given. "offsetMin" / "offsetMax" set the corners' distances from stretched anchors.
/// </summary>
public static class UI
{
#pragma warning disable CA2255 // the engine assembly installs its template hooks as soon as it is loaded
    [ModuleInitializer]
    internal static void InstallTemplateHooks()
    {
        TemplateReader.TransformFactory = static (node, parent) =>
            node["rect"] is not null || parent is RectTransform ? new RectTransform() : null;
        TemplateReader.RectHook = ReadRect;
    }
#pragma warning restore CA2255

    /// <summary>Creates a UI object under a parent (or at the top of the active scene when the parent is null).</summary>
    public static SceneObject Create(string name, Transform? parent = null)
    {
        var rt = Runtime.Current ?? throw new InvalidOperationException("No runtime is running.");
        var scene = parent?.gameObject.scene ?? rt.ActiveScene;
        var o = new SceneObject(name, new RectTransform(), parent is null ? scene : null);
        if (parent is not null)
        {
            // Built outside the scene, then moved under the parent, so it is shown once with its final placement.
            o.transform.SetParent(parent, false);
        }
        return o;
    }

    /// <summary>Creates a UI object with a component.</summary>
    public static T Create<T>(string name, Transform? parent = null) where T : Component, new() => Create(name, parent).AddComponent<T>();

    /// <summary>A root canvas scaled from the 1920×1080 design resolution; higher sorting orders draw on top.</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0, CanvasScaler.ScreenMatchMode match = CanvasScaler.ScreenMatchMode.Expand)
    {
        var o = Create(name);
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.screenMatchMode = match;
        var c = o.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>A UI object pinned at an anchor with a size and offset.</summary>
    public static RectTransform Rect(this SceneObject o, Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    {
        var rt = (RectTransform)o.transform;
        rt.Set(anchor, anchor, anchor, anchoredPosition, size);
        return rt;
    }

    /// <summary>Makes the object fill its parent.</summary>
    public static RectTransform Stretch(this SceneObject o)
    {
        var rt = (RectTransform)o.transform;
        rt.Stretch();
        return rt;
    }

    public static Image CreateImage(string name, Transform parent, Color color, Sprite? sprite = null)
    {
        var img = Create<Image>(name, parent);
        img.color = color;
        img.sprite = sprite;
        return img;
    }

    public static Text CreateText(string name, Transform parent, string text, int fontSize = 36, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = Create<Text>(name, parent);
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A button: an image to press and, when a label is given, a centred text child filling it.</summary>
    public static Button CreateButton(string name, Transform parent, string? label = null, Sprite? sprite = null, Color? color = null)
    {
        var o = Create(name, parent);
        var img = o.AddComponent<Image>();
        img.sprite = sprite;
        if (sprite is not null && sprite.Border != Vector4.Zero) img.type = Image.Type.Sliced;
        img.color = color ?? Color.White;
        var b = o.AddComponent<Button>();
        b.targetGraphic = img;
        if (label is not null)
        {
            var t = CreateText("Text", o.transform, label);
            t.gameObject.Stretch();
            t.color = Color.Black;
        }
        return b;
    }

    private static readonly string[] RectKeys = { "anchor", "anchorMin", "anchorMax", "pivot", "pos", "anchoredPosition", "size", "sizeDelta", "offsetMin", "offsetMax" };

    /// <summary>Reads the "rect" of a template object (see the class summary).</summary>
    private static void ReadRect(SceneObject o, JNode v, TemplateContext ctx, string where)
    {
        if (o.transform is not RectTransform rt) throw ctx.Error(v, $"{where}: 'rect' needs a UI object");
        if (v.Kind == JKind.String)
        {
            if (!NamedAnchor(v.Text!, out var amin, out var amax, out var piv)) throw ctx.Error(v, $"{where}.rect: unknown anchor '{v.Text}'");
            rt.Set(amin, amax, piv, Vector2.Zero, amin == amax ? rt.sizeDelta : Vector2.Zero);
            return;
        }
        if (v.Kind != JKind.Object) throw ctx.Error(v, $"{where}: 'rect' is a name or {{ anchor, pos, size, ... }}");
        foreach (var (key, _) in v.Members!)
            if (Array.IndexOf(RectKeys, key) < 0) throw ctx.Error(v[key]!, $"{where}.rect: unknown key '{key}' (known: {string.Join(", ", RectKeys)})");

        Vector2 Vec(string k, Vector2 dflt) => v[k] is { } n ? (Vector2)TemplateReader.Convert(n, typeof(Vector2), ctx, $"{where}.rect.{k}")! : dflt;

        var aMin = rt.anchorMin; var aMax = rt.anchorMax; var pivot = rt.pivot;
        var named = false;
        if (v["anchor"] is { } an)
        {
            if (an.Kind != JKind.String || !NamedAnchor(an.Text!, out aMin, out aMax, out pivot))
                throw ctx.Error(an, $"{where}.rect.anchor: unknown anchor '{an.Text}'");
            named = true;
        }
        aMin = Vec("anchorMin", aMin);
        aMax = Vec("anchorMax", aMax);
        if (!named && v["anchorMin"] is not null && v["anchorMax"] is null) aMax = aMin;
        pivot = Vec("pivot", pivot);
        var stretched = aMin != aMax;
        var size = Vec("size", Vec("sizeDelta", stretched ? Vector2.Zero : rt.sizeDelta));
        var pos = Vec("pos", Vec("anchoredPosition", Vector2.Zero));
        rt.Set(aMin, aMax, pivot, pos, size);
        if (v["offsetMin"] is not null) rt.offsetMin = Vec("offsetMin", Vector2.Zero);
        if (v["offsetMax"] is not null) rt.offsetMax = Vec("offsetMax", Vector2.Zero);
    }

    /// <summary>Anchors and pivot for a named point or edge of the parent.</summary>
    public static bool NamedAnchor(string name, out Vector2 min, out Vector2 max, out Vector2 pivot)
    {
        Vector2 P(float x, float y) => new(x, y);
        (min, max, pivot) = name switch
        {
            "center" or "centre" or "middle" => (P(.5f, .5f), P(.5f, .5f), P(.5f, .5f)),
            "top" => (P(.5f, 1), P(.5f, 1), P(.5f, 1)),
            "bottom" => (P(.5f, 0), P(.5f, 0), P(.5f, 0)),
            "left" => (P(0, .5f), P(0, .5f), P(0, .5f)),
            "right" => (P(1, .5f), P(1, .5f), P(1, .5f)),
            "topLeft" => (P(0, 1), P(0, 1), P(0, 1)),
            "topRight" => (P(1, 1), P(1, 1), P(1, 1)),
            "bottomLeft" => (P(0, 0), P(0, 0), P(0, 0)),
            "bottomRight" => (P(1, 0), P(1, 0), P(1, 0)),
            "stretch" => (P(0, 0), P(1, 1), P(.5f, .5f)),
            "stretchX" => (P(0, .5f), P(1, .5f), P(.5f, .5f)),
            "stretchY" => (P(.5f, 0), P(.5f, 1), P(.5f, .5f)),
            "stretchTop" => (P(0, 1), P(1, 1), P(.5f, 1)),
            "stretchBottom" => (P(0, 0), P(1, 0), P(.5f, 0)),
            _ => (P(-1, -1), P(-1, -1), P(-1, -1)),
        };
        return min.X >= 0;
    }
}
