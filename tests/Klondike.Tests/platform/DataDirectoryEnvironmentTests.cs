using Klondike.Platform;

namespace Klondike.Tests.Platform;

/// <summary>
/// Where the preferences live by default, read from HOME and XDG_DATA_HOME as the game finds them. The tests set the
/// process's environment, which every thread reads, so they run with no other test beside them.
/// </summary>
[Collection(nameof(ProcessEnvironment))]
public sealed class DataDirectoryEnvironmentTests
{
    [Fact]
    public void Without_HOME_the_home_comes_from_the_password_database()
    {
        // HOME unset: the runtime asks the password database, which the game uses before the temporary folder.
        var saved = Environment.GetEnvironmentVariable("HOME");
        var savedXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("HOME", null);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.True(Path.IsPathFullyQualified(home), home);
            Assert.EndsWith(Path.Combine(".local", "share", "klondike"), SqlitePreferences.DefaultDirectory());
        }
        finally
        {
            Environment.SetEnvironmentVariable("HOME", saved);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", savedXdg);
        }
    }

    [Fact]
    public void DefaultDirectoryReadsTheEnvironment()
    {
        var directory = Path.Combine(Path.GetTempPath(), "klondike-prefs-" + Guid.NewGuid().ToString("N"));
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", directory);
            Assert.Equal(Path.Combine(directory, "klondike"), SqlitePreferences.DefaultDirectory());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }
}
