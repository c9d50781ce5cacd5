using Klondike.Icon;

// Writes the desktop icon, a PNG of the given size (256 unless told), to the given path.
if (args.Length is < 1 or > 2 || (args.Length == 2 && !int.TryParse(args[1], out _)))
{
    Console.Error.WriteLine("usage: Klondike.Icon OUTPUT.png [SIZE]");
    return 2;
}
var size = args.Length == 2 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 256;
if (size is < 16 or > 1024)
{
    Console.Error.WriteLine("Klondike.Icon: the size must be from 16 to 1024 pixels");
    return 2;
}
if (!IconPainter.Write(args[0], size))
{
    Console.Error.WriteLine("Klondike.Icon: " + args[0] + " could not be written");
    return 1;
}
return 0;
