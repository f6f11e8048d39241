using Korvessa.Tools.ImageCheck;

// Fails (exit 1) when a screenshot is missing, unreadable or blank, so CI catches a window that drew nothing.
if (args.Length is < 1 or > 2 || (args.Length == 2 && !int.TryParse(args[1], out _)))
{
    Console.Error.WriteLine("usage: ImageCheck FILE.png [MIN_COLOURS]");
    return 2;
}

var path = args[0];
var minimum = args.Length == 2 ? int.Parse(args[1]) : 2;
if (!File.Exists(path))
{
    Console.Error.WriteLine($"{path}: no such file");
    return 1;
}

PngImage image;
try
{
    image = PngImage.Decode(File.ReadAllBytes(path));
}
catch (Exception e) when (e is InvalidDataException or IOException)
{
    Console.Error.WriteLine($"{path}: {e.Message}");
    return 1;
}

var colours = image.CountColours(stopAt: 100_000);
Console.WriteLine($"{path}: {image.Width}x{image.Height}, {colours} distinct colours");
if (colours < minimum)
{
    Console.Error.WriteLine($"{path}: fewer than {minimum} colours, the screen looks blank");
    return 1;
}

return 0;
