using AulaVial.ContentGen;

// Usage: AulaVial.ContentGen <Content folder> [--only avatars|quiz|carousel|sounds] [--sheet <png>]
if (args.Length < 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: AulaVial.ContentGen <repo>/src/AulaVial/Content [--only avatars|quiz|carousel|sounds] [--sheet <png>]");
    return 2;
}

string content = Path.GetFullPath(args[0]);
string? only = null;
string? sheet = null;
for (int i = 1; i < args.Length - 1; i++)
{
    if (args[i] == "--only") only = args[++i];
    else if (args[i] == "--sheet") sheet = args[++i];
}

Gfx.LoadFonts(content);
var pictures = new List<string>();
bool Want(string part) => only is null || only == part;

if (Want("avatars")) Avatars.Generate(content, pictures);
if (Want("quiz")) Quiz.Generate(content, pictures);
if (Want("carousel")) Carousel.Generate(content, pictures);

Console.WriteLine($"wrote {pictures.Count} pictures under {content}");
if (sheet is not null)
{
    ContactSheet.Write(sheet, pictures);
    Console.WriteLine($"contact sheet: {sheet}");
}
return 0;
