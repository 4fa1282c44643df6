/*
 * Command line entry: generates the game's pictures, sounds and JSON under a content folder, then
 * checks what is on disk. With --tables it only prints the Markdown tables, and with --check it
 * skips straight to the check. The exit code is 0 when the check finds nothing, 1 when it reports
 * problems and 2 for wrong arguments.
 */
using AulaVial.ContentGen;

// Usage: AulaVial.ContentGen <Content folder> [--only avatars|quiz|carousel|sounds] [--sheet <png>] [--check] [--tables]
const string usage = "usage: AulaVial.ContentGen <repo>/src/AulaVial.Game/Content [--only avatars|quiz|carousel|sounds] [--sheet <png>] [--check] [--tables]";
if (args.Length < 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine(usage);
    return 2;
}

string content = Path.GetFullPath(args[0]);
string? only = null;
string? sheet = null;
bool checkOnly = false;
bool tables = false;
for (int i = 1; i < args.Length; i++)
{
    switch (args[i])
    {
        // The guard requires a value after the option, so a trailing --only falls to default and
        // prints the usage. The ++i consumes the value, which would otherwise be read as an
        // option.
        case "--only" when i + 1 < args.Length: only = args[++i]; break;
        case "--sheet" when i + 1 < args.Length: sheet = Path.GetFullPath(args[++i]); break;
        case "--check": checkOnly = true; break;
        case "--tables": tables = true; break;
        default:
            Console.Error.WriteLine(usage);
            return 2;
    }
}

if (tables)
{
    Console.Write(DocTables.Render());
    return 0;
}

if (!checkOnly)
{
    // Must come before the generators and the contact sheet, since drawing text throws while the
    // fonts are unset.
    Gfx.LoadFonts(content);
    var pictures = new List<string>();
    var sounds = new List<string>();
    // Without --only every part is wanted; otherwise just the part with exactly that name.
    bool Want(string part) => only is null || only == part;

    if (Want("avatars")) Avatars.Generate(content, pictures);
    if (Want("quiz")) Quiz.Generate(content, pictures);
    if (Want("carousel")) Carousel.Generate(content, pictures);
    if (Want("sounds")) Sounds.Generate(content, sounds);
    Console.WriteLine($"wrote {pictures.Count} pictures and {sounds.Count} sounds under {content}");

    if (sheet is not null)
    {
        // Covers only pictures written in this run, so with --only quiz it shows the quiz alone.
        ContactSheet.Write(sheet, pictures);
        Console.WriteLine($"contact sheet: {sheet}");
    }
}

// Always verify what is on disk, so a hand edit of the JSON cannot slip past either.
var problems = Check.All(content);
foreach (string p in problems)
{
    Console.Error.WriteLine("content problem: " + p);
}
Console.WriteLine(problems.Count == 0 ? "content check: ok" : $"content check: {problems.Count} problem(s)");
return problems.Count == 0 ? 0 : 1;
