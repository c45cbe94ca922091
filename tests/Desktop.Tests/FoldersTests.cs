using MotoKestrel.Desktop;
using Xunit;

namespace MotoKestrel.Desktop.Tests;

public sealed class FoldersTests
{
    [Fact]
    public void Data_folder_follows_the_platform_rules_for_user_data()
    {
        if (!OperatingSystem.IsLinux()) return; // the rules below are the Linux ones
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/user-data");
            Assert.Equal("/srv/user-data/MotoKestrel", Folders.DefaultDataDir());
            // A relative XDG_DATA_HOME is invalid and ignored: the data go under the home folder.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/dir");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.StartsWith(home, Folders.DefaultDataDir());
            Assert.EndsWith("MotoKestrel", Folders.DefaultDataDir());
            Assert.DoesNotContain("relative", Folders.DefaultDataDir());
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved); }
    }

    [Fact]
    public void Content_folder_is_the_data_folder_of_the_repository_above_the_program()
    {
        // The test binaries sit deep under the repository and have no data/ of their own.
        var found = Folders.FindContentDir();
        Assert.NotNull(found);
        Assert.Equal("data", Path.GetFileName(found));
        Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(found)!, "MotoKestrel.slnx")));
    }
}
