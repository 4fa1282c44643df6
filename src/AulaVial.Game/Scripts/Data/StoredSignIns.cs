using System.Globalization;
using AulaVial.Engine;

namespace AulaVial.Data;

/// <summary>
/// The sign-ins made on this device, most recent first, kept in the preference store beside each
/// player's stored id, so the sign-in screen can offer "Continuar como Pedro" without the code and
/// the exact nickname typed again.
/// </summary>
public static class StoredSignIns
{
    public const string PREFS_SIGN_INS = "SignIns";

    /// <summary>How many the screen offers.</summary>
    public const int Shown = 2;

    private const int Kept = 8;

    public sealed record Entry(int Id, string Codigo, string Apodo)
    {
        public string Label => "Continuar como " + Apodo;
    }

    /// <summary>The stored sign-ins, most recent first (an entry the store cannot read is left out).</summary>
    public static List<Entry> Read(PreferenceStore store)
    {
        var list = new List<Entry>();
        foreach (var line in store.GetString(PREFS_SIGN_INS).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split('\t');
            if (parts.Length == 3 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var id) && parts[2].Length > 0)
            {
                list.Add(new Entry(id, parts[1], parts[2]));
            }
        }
        return list;
    }

    /// <summary>Puts a sign-in first (once per id); the caller saves the store.</summary>
    public static void Remember(PreferenceStore store, int id, string codigo, string apodo)
    {
        // Tabs and line breaks separate the entries; a nickname holds neither (the field takes printable text).
        if (apodo.Contains('\t') || apodo.Contains('\n'))
        {
            return;
        }
        var list = Read(store).Where(e => e.Id != id).Prepend(new Entry(id, codigo, apodo)).Take(Kept);
        Write(store, list);
    }

    /// <summary>Forgets a sign-in (the trainer removed the player); the caller saves the store.</summary>
    public static void Forget(PreferenceStore store, int id) => Write(store, Read(store).Where(e => e.Id != id));

    private static void Write(PreferenceStore store, IEnumerable<Entry> list) =>
        store.SetString(PREFS_SIGN_INS, string.Join("\n", list.Select(e => e.Id.ToString(CultureInfo.InvariantCulture) + "\t" + e.Codigo + "\t" + e.Apodo)));
}
