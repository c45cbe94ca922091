/*
 * Lowers the asset store's MaxFileBytes to 1024 and checks that two readers working from plain
 * file paths obey it. Settings over the limit are logged as an error and replaced by built-in
 * values, while an oversized recording throws to its caller. Each test writes into its own
 * temporary folder, which Dispose deletes.
 */
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Services;

/// <summary>The content read by name outside the asset store (services settings, recordings) obeys the store's size limit.</summary>
public sealed class ContentSizeLimitTests : GameTestBase
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("kestrel-limit");

    public override void Dispose()
    {
        base.Dispose();
        _dir.Delete(true);
    }

    [Fact]
    public void Services_settings_over_the_limit_are_refused_naming_the_file_and_the_built_in_settings_hold()
    {
        Directory.CreateDirectory(Path.Combine(_dir.FullName, "Settings"));
        var file = Path.Combine(_dir.FullName, ServicesSettings.RelativePath);
        // Well-formed JSON of more than 4000 bytes, so size is the only ground for refusing it.
        File.WriteAllText(file, "{ \"adPlatform\": \"house\", \"countryCode\": \"" + new string('x', 4000) + "\" }");
        Rt.Assets.MaxFileBytes = 1024;

        var s = ServicesSettings.Load(_dir.FullName);

        Assert.Equal(new ServicesSettings().AdPlatform, s.AdPlatform);
        Assert.Contains(Logged, e => e.Level == LogLevel.Error && e.Message.Contains(file, StringComparison.Ordinal) && e.Message.Contains("more than the limit", StringComparison.Ordinal));
    }

    [Fact]
    public void A_recording_over_the_limit_is_refused_naming_the_file_before_it_is_read()
    {
        var file = Path.Combine(_dir.FullName, "big.rec");
        File.WriteAllBytes(file, new byte[8192]);
        Rt.Assets.MaxFileBytes = 1024;

        // Matching on the limit text as well as the exception type tells this refusal from other
        // read errors.
        var e = Assert.Throws<IOException>(() => RecordFile.ReadFile(file));
        Assert.Contains(file, e.Message);
        Assert.Contains("more than the limit of 1024", e.Message);
    }
}
