using MotoKestrel.Desktop;

// Writes the game's icon files from its drawing: the window icon embedded in the executable and
// the icon of the Linux package. With --check it writes nothing and lists the files that differ.
var check = args.Contains("--check");
var root = FindRoot();
var files = new (string path, byte[] bytes)[]
{
    (Path.Combine(root, "src", "Desktop", "Icon.bmp"), AppIcon.Bmp(AppIcon.WindowIconSize)),
    (Path.Combine(root, "packaging", "linux", AppIcon.AppId + ".png"), AppIcon.Png(AppIcon.PackageIconSize)),
};
var stale = 0;
foreach (var (path, bytes) in files)
{
    var same = File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
    if (same) continue;
    if (check)
    {
        Console.WriteLine($"stale: {Path.GetRelativePath(root, path)}");
        stale++;
        continue;
    }
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllBytes(path, bytes);
    Console.WriteLine($"wrote {Path.GetRelativePath(root, path)} ({bytes.Length} bytes)");
}
return stale == 0 ? 0 : 1;

static string FindRoot()
{
    foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "MotoKestrel.slnx"))) return d.FullName;
    throw new DirectoryNotFoundException("run inside the repository (no MotoKestrel.slnx found above)");
}
