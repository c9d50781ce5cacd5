using System.Globalization;

namespace Klondike.Desktop;

/// <summary>
/// How much larger than a plain screen's the desktop draws what it shows: on X the desktop says so in its
/// resources ("Xft.dpi", 96 being a scale of one), as the window library reads it too. The window opens and may
/// shrink that much larger, and everything in it is drawn at its own pixel size, so a high-DPI screen shows the
/// table at the size the player expects and as sharp as the screen can show it.
/// </summary>
public static class DesktopScale
{
    public const string ResourceName = "Xft.dpi";

    /// <summary>The dots per inch of a desktop at a scale of one.</summary>
    public const float PlainDpi = 96;

    /// <summary>A scale past this is no screen's: a resource giving one is not believed.</summary>
    public const float Largest = 4;

    /// <summary>
    /// The scale the desktop's resources give (the text of the X resource manager's string, lines of "name: value"),
    /// never below one; one where none is given, and one with what is wrong where the value is not a scale.
    /// </summary>
    public static float FromResources(string? resources, out string? problem)
    {
        problem = null;
        if (string.IsNullOrEmpty(resources)) return 1;
        foreach (var line in resources.Split('\n'))
        {
            var colon = line.IndexOf(':');
            if (colon < 0 || line.AsSpan(0, colon).Trim().ToString() != ResourceName) continue;
            var text = line[(colon + 1)..].Trim();
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var dpi) || !float.IsFinite(dpi) || dpi <= 0)
            {
                problem = $"the desktop's {ResourceName} \"{text}\" is not a number of dots per inch";
                return 1;
            }
            var scale = dpi / PlainDpi;
            if (scale > Largest)
            {
                problem = $"the desktop's {ResourceName} {text} is past any screen's";
                return 1;
            }
            // A desktop set smaller than plain keeps the window at its plain size: the table fills whatever it is given.
            return MathF.Max(1, scale);
        }
        return 1;
    }

    /// <summary>A size of a plain screen's pixels in this scale's, whole.</summary>
    public static int Scaled(int size, float scale) => (int)MathF.Round(size * scale);
}
