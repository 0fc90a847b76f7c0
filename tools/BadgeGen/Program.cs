using Fledgling.Tools.BadgeGen;

// Draws the menu's age-rating badges (8+, 12+, 16+, 18+) as small PNGs into a content folder:
//   dotnet run --project tools/BadgeGen -- content/My/Textrues
// Each is a rounded square in the rating's colour with its age in white block digits; the same files every run.
string root = args.Length > 0 ? args[0] : Path.Combine("content", "My", "Textrues");
(int Age, byte R, byte G, byte B)[] badges = [(8, 46, 160, 67), (12, 36, 110, 210), (16, 230, 160, 20), (18, 200, 40, 40)];
foreach ((int age, byte r, byte g, byte b) in badges)
{
    var canvas = new Canvas(96, 96);
    canvas.RoundedSquare(4, 10, r, g, b);
    canvas.Label(age + "+", scale: age < 10 ? 8 : 6);
    PngWriter.Write(Path.Combine(root, age + ".png"), canvas.Width, canvas.Height, canvas.Pixels);
}
Console.WriteLine($"{badges.Length} badges written to {root}");
