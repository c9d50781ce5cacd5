using Klondike.Composition;

namespace Klondike.Desktop;

/// <summary>The version as the game shows it: on the statistics screen and for --version.</summary>
public static class AppVersion
{
    public static string Text { get; } = "Version " + (typeof(TableScene).Assembly.GetName().Version?.ToString(3) ?? "1.0.0");
}
