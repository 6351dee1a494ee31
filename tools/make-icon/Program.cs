using Talvorin.Desktop;

// Writes the game's Windows icon from the snake's head the game draws itself:
//   dotnet run --project tools/make-icon [-- FILE]     (default: desktop/assets/talvorin.ico)
// Run it after changing the picture in desktop/SnakeIcon.cs; a test checks the file still matches.
if (args.Length > 1 || (args.Length == 1 && args[0].StartsWith('-')))
{
    Console.Error.WriteLine("usage: make-icon [FILE]");
    return 2;
}
var path = args.Length == 1 ? args[0] : Path.Combine(FindRepository(), "desktop", "assets", "talvorin.ico");
File.WriteAllBytes(path, SnakeIcon.Ico());
Console.WriteLine($"wrote {path} ({string.Join(", ", SnakeIcon.IcoSizes.Select(s => $"{s}x{s}"))})");
return 0;

// The checkout this tool was started in: the folder above that holds Talvorin.slnx.
static string FindRepository()
{
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Talvorin.slnx"))) return dir.FullName;
    }
    throw new DirectoryNotFoundException("Run make-icon inside the game's checkout, or name the file to write.");
}
