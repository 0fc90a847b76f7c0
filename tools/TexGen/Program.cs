using Fledgling.Tools.BadgeGen;
using Fledgling.Tools.TexGen;

// Writes the game's surface textures and decals as PNGs into a content folder:
//   dotnet run --project tools/TexGen -- content/textures/surfaces
// Every picture comes from fixed seeds, so the files are the same on every run.
string root = args.Length > 0 ? args[0] : Path.Combine("content", "textures", "surfaces");
foreach ((string name, Func<int, Picture> make, _) in Textures.All)
{
    Picture p = make(Textures.Size);
    PngWriter.Write(Path.Combine(root, name + ".png"), p.Size, p.Size, p.Pixels);
}
Console.WriteLine($"{Textures.All.Length} textures written to {root}");
