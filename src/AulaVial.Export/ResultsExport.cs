using System.Data;
using System.Globalization;
using System.Text;
using CsvHelper;
using MiniExcelLibs;
using MiniExcelLibs.OpenXml;

namespace AulaVial.Export;

/// <summary>
/// Writes a course's results into one folder: a workbook with the three tables as sheets and each
/// table as a CSV a Spanish spreadsheet opens as it is (UTF-8 with BOM, ";" between fields, decimal comma).
/// File names are made from the course code and the date only, so nothing is written outside the folder.
/// </summary>
public static class ResultsExport
{
    /// <summary>The variable that chooses the console's export folder.</summary>
    public const string FolderVariable = "AULAVIAL_EXPORT_DIR";

    static readonly CultureInfo Spanish = CultureInfo.GetCultureInfo("es-ES");

    /// <summary>The console's export folder: <see cref="FolderVariable"/>, else the user's documents, else the home folder.</summary>
    public static string DefaultFolder(Func<string, string?> env)
    {
        if (env(FolderVariable) is { Length: > 0 } chosen) return Path.GetFullPath(chosen);
        var documents = Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments);
        if (documents.Length > 0 && Directory.Exists(documents)) return documents;
        return Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    }

    /// <summary>The four file names of a course's export on a day, workbook first.</summary>
    public static IReadOnlyList<string> FileNames(int codigo, DateOnly day)
    {
        // Only digits reach the names: the code is a number and the day is formatted here.
        var suffix = codigo.ToString(CultureInfo.InvariantCulture) + "-" + day.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        return [$"resultados-{suffix}.xlsx", $"resultados-{suffix}.csv", $"preguntas-{suffix}.csv", $"frenada-{suffix}.csv"];
    }

    /// <summary>Computes the tables and writes the four files; returns their full paths.</summary>
    /// <exception cref="IOException">The folder cannot be made or a file cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or a file is not writable.</exception>
    public static IReadOnlyList<string> Write(string folder, ExportCourse course, IReadOnlyList<ExportPlayer> players,
        DateOnly day, ExportContent? content = null)
    {
        var tables = ResultTables.Build(players, content ?? ExportContent.Default);
        var names = FileNames(course.Codigo, day);
        var dir = Path.GetFullPath(folder);
        Directory.CreateDirectory(dir);
        var paths = names.Select(n => Path.Combine(dir, n)).ToList();

        // Each file is written beside its final name and moved into place, so a failure never leaves
        // a half-written file that looks like an export.
        WriteAtomically(paths[0], tmp => WriteWorkbook(tmp, tables));
        for (var i = 0; i < tables.Count; i++)
        {
            var table = tables[i];
            WriteAtomically(paths[i + 1], tmp => File.WriteAllBytes(tmp, Csv(table)));
        }
        return paths;
    }

    /// <summary>A table as CSV bytes: BOM, ";" separators, Spanish numbers, quoting by CsvHelper.</summary>
    public static byte[] Csv(ResultTable table)
    {
        var options = new CsvWriterOptions
        {
            Separator = ';',
            NewLine = "\r\n",
            FormatProvider = Spanish,
            WriteByteOrderMark = true,
        };
        using var buffer = new MemoryStream();
        using (var csv = CsvWriter.Create(buffer, options, true))
        {
            csv.WriteHeader(table.Columns.ToArray());
            foreach (var row in table.Rows)
            {
                foreach (var cell in row) csv.WriteField(cell);
                csv.EndRecord();
            }
        }
        return buffer.ToArray();
    }

    static void WriteWorkbook(string path, IReadOnlyList<ResultTable> tables)
    {
        var sheets = new Dictionary<string, object>();
        foreach (var table in tables) sheets[table.Name] = ToDataTable(table);
        var config = new OpenXmlConfiguration { FreezeRowCount = 1, FreezeColumnCount = 0, AutoFilter = false, TableStyles = TableStyles.None };
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
        stream.SaveAs(sheets, excelType: ExcelType.XLSX, configuration: config);
    }

    static DataTable ToDataTable(ResultTable table)
    {
        var dt = new DataTable(table.Name);
        for (var c = 0; c < table.Columns.Count; c++)
            dt.Columns.Add(table.Columns[c], ColumnType(table, c));
        foreach (var row in table.Rows)
            dt.Rows.Add(row.Select(v => v ?? DBNull.Value).ToArray());
        return dt;
    }

    /// <summary>A column's type from its cells, so numbers are stored as numbers.</summary>
    static Type ColumnType(ResultTable table, int column)
    {
        var types = table.Rows.Select(r => r[column]?.GetType()).Where(t => t is not null).Distinct().ToList();
        return types.Count == 1 ? types[0]! : types.All(t => t == typeof(int) || t == typeof(double)) && types.Count > 0
            ? typeof(double) : typeof(string);
    }

    static void WriteAtomically(string path, Action<string> write)
    {
        var tmp = path + ".tmp";
        try
        {
            if (File.Exists(tmp)) File.Delete(tmp);
            write(tmp);
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }
}
