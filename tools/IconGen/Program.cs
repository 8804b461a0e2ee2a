using Delvora.Desktop.Packaging;

// Draws the game's icon from the house model in resources/ and writes the Windows executable's .ico:
//   dotnet run --project tools/IconGen [-- RESOURCES OUT.ico]
var root = args.Length > 0 ? args[0] : "resources";
var output = args.Length > 1 ? args[1] : Path.Combine("src", "Delvora.Desktop", "Packaging", "Delvora.ico");
File.WriteAllBytes(output, IconFile.Build(root));
Console.WriteLine($"wrote {output} ({string.Join(", ", IconFile.SIZES.Select(s => $"{s}x{s}"))})");
