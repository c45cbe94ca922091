/*
 * Registers, as the module loads, converters that turn template strings into mixers, groups and
 * snapshots. All three go through Resolve, which loads the mixer from the context's asset store,
 * then looks up the part after '#'; failures raise a template error at the value.
 */
using System.Runtime.CompilerServices;

namespace MotoKestrel.Engine;

/// <summary>
/// How templates name mixer groups and snapshots: "asset:Audio/Main#Music" is the group (or the
/// snapshot, for a snapshot field) called Music of the mixer stored at Audio/Main (a ".mixer.json" file).
/// </summary>
internal static class AudioTemplateForms
{
#pragma warning disable CA2255 // the converters must be known before the first template is read
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        TemplateReader.RegisterConverter(typeof(AudioMixerGroup), static (v, _, ctx) => Resolve(v, ctx, group: true));
        TemplateReader.RegisterConverter(typeof(AudioMixerSnapshot), static (v, _, ctx) => Resolve(v, ctx, group: false));
        TemplateReader.RegisterConverter(typeof(AudioMixer), static (v, _, ctx) => Resolve(v, ctx, group: null));
    }

    /// <summary>
    /// A null group flag asks for the mixer itself, true for a group, false for a snapshot.
    /// </summary>
    private static object? Resolve(JNode v, TemplateContext ctx, bool? group)
    {
        if (v.Kind == JKind.Null) return null;
        var s = v.AsString(ctx.File);
        var what = group switch { true => "mixer group", false => "mixer snapshot", null => "mixer" };
        if (!s.StartsWith("asset:", StringComparison.Ordinal))
            throw ctx.Error(v, $"a {what} is written as \"asset:Mixer/Path{(group is null ? "" : "#Name")}\", found {v.Describe()}");
        // "asset:Audio/Main#Music" leaves "Audio/Main#Music", with '#' at 10: path "Audio/Main",
        // part "Music".
        var body = s[6..];
        var hash = body.IndexOf('#');
        var path = hash < 0 ? body : body[..hash];
        var part = hash < 0 ? null : body[(hash + 1)..];
        // Must precede the load: the first call per runtime registers the ".mixer.json" loader,
        // without which the store finds no such file.
        AudioSystem.For(Runtime.Current); // makes sure mixer files can be loaded
        var asset = ctx.Assets?.Load(path);
        if (asset is not AudioMixer mixer) throw ctx.Error(v, $"mixer '{path}' not found");
        if (group is null) return mixer;
        // Without '#', a group field gets the master group; a snapshot has no default.
        if (part is null) return group.Value ? mixer.master : throw ctx.Error(v, $"name the snapshot: \"asset:{path}#Snapshot\"");
        object? found = group.Value ? mixer.FindGroup(part) : mixer.FindSnapshot(part);
        return found ?? throw ctx.Error(v, $"mixer '{path}' has no {(group.Value ? "group" : "snapshot")} '{part}'");
    }
}
