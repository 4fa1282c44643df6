/*
 * Exercises PreferenceStore through a real file in a temporary folder: one store writes, and a
 * second store on the same path reads, so the values checked came from disk and not from memory.
 * Two tests go through HeadlessHost instead and rely on its Dispose to write what was changed but
 * not saved. xUnit builds a new instance for each test case, so each has its own folder, which
 * Dispose removes.
 */
using AulaVial.Engine;

namespace AulaVial.Engine.Tests.Platform;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "aulavial-prefs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Hides System.IO.File inside this class, which is why the file calls below spell out the full
    /// name.
    /// </summary>
    private string File => Path.Combine(_dir, "prefs.json");

    public void Dispose()
    {
        // A test that never saves leaves no folder, and Directory.Delete throws when the folder is
        // missing.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void ValuesSurviveInANewStoreOnTheSameFile()
    {
        var a = new PreferenceStore(File, new Logger { EchoToConsole = false });
        Assert.Equal(-1, a.GetInt("InfoId_Ana_1234", -1));
        a.SetInt("InfoId_Ana_1234", 42);
        // Differs from the key above only in the case of one letter; the two must stay separate
        // entries.
        a.SetInt("InfoId_ana_1234", 7);
        a.SetString("nombre", "Ñandú");
        Assert.True(a.Save());

        var b = new PreferenceStore(File);
        Assert.Equal(42, b.GetInt("InfoId_Ana_1234", -1));
        Assert.Equal(7, b.GetInt("InfoId_ana_1234", -1));
        Assert.Equal("Ñandú", b.GetString("nombre"));
        Assert.True(b.HasKey("nombre"));
        b.DeleteKey("nombre");
        Assert.False(b.HasKey("nombre"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));   // the temporary file was renamed away
    }

    [Theory]
    [InlineData("set")]
    [InlineData("delete")]
    public void AHostThatEndsWritesTheChangesNotYetSaved(string change)
    {
        var seeded = new PreferenceStore(File);
        seeded.SetString("keep", "a");
        seeded.SetString("gone", "b");
        Assert.True(seeded.Save());

        var host = new HeadlessHost(new HostOptions { PreferencesPath = File, LogToConsole = false });
        if (change == "set") host.Preferences.SetString("keep", "changed");
        else host.Preferences.DeleteKey("gone");
        // Save is not called on the host's preferences, so the change can reach the file only
        // through this call.
        host.Dispose();

        var after = new PreferenceStore(File);
        Assert.Equal(change == "set" ? "changed" : "a", after.GetString("keep"));
        // The "set" case must leave "gone" in place, so this checks both that a deletion is
        // written and that changing one key does not drop another.
        Assert.Equal(change == "set", after.HasKey("gone"));
    }

    [Fact]
    public void AHostThatNeverChangedItsPreferencesLeavesNoFile()
    {
        var host = new HeadlessHost(new HostOptions { PreferencesPath = File, LogToConsole = false });
        // Reading a missing key must not count as a change, or Dispose would create the file.
        Assert.Equal("", host.Preferences.GetString("anything"));
        host.Dispose();

        Assert.False(System.IO.File.Exists(File));
    }

    [Fact]
    public void UnsavedChangesAreNotOnDisk()
    {
        var a = new PreferenceStore(File);
        a.SetInt("k", 1);
        Assert.Equal(0, new PreferenceStore(File).GetInt("k", 0));
    }

    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void CorruptedFileIsLoggedAndTreatedAsEmpty(string content)
    {
        Directory.CreateDirectory(_dir);
        System.IO.File.WriteAllText(File, content);
        var log = new Logger { EchoToConsole = false };
        var store = new PreferenceStore(File, log);
        Assert.Equal(-1, store.GetInt("InfoId_x_1", -1));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains(File));
        // The store must stay usable after the bad read: saving replaces the broken content with
        // something a new store can load.
        store.SetInt("InfoId_x_1", 5);
        Assert.True(store.Save());
        Assert.Equal(5, new PreferenceStore(File).GetInt("InfoId_x_1", -1));
    }

    [Fact]
    public void DefaultPathFollowsTheDataDirVariable()
    {
        // Read-only check of the documented rule; the variable itself is not changed by tests.
        var dir = Environment.GetEnvironmentVariable(PreferenceStore.DataDirVariable);
        var path = PreferenceStore.DefaultPath();
        Assert.EndsWith(Path.Combine("prefs.json"), path);
        if (!string.IsNullOrWhiteSpace(dir)) Assert.StartsWith(dir, path);
        else Assert.Contains("AulaVial", path);
    }
}
