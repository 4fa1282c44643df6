using AulaVial.Server.Admin;
using AulaVial.Server.Tests.Support;

namespace AulaVial.Server.Tests.Faults;

/// <summary>Several servers starting at once on a new database seed the demo data once: one trainer, two courses.</summary>
public abstract class DemoSeedRaceTests(StoreKind kind)
{
    [SkippableFact]
    public async Task Servers_starting_together_seed_exactly_two_demo_courses()
    {
        TestDatabase.SkipUnlessAvailable(kind);
        await using var db = await TestDatabase.CreateAsync(kind);
        // The first start creates the schema, so the others race only on the seed.
        await (await GameStoresOpen(db.Database)).DisposeAsync();

        var servers = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => Task.Run(() => AulaVialServer.StartAsync(new ServerOptions
        {
            DataDir = db.DataDir, Database = db.Database, SealSecret = "s3cr3t-shared-23-chars!", SeedDemo = true,
            DemoPassword = "contraseña-demo", Log = _ => { },
        }))));
        try
        {
            var courses = await servers[0].Courses.ListAsync(DemoSeed.TrainerName);
            Assert.Equal(2, courses.Count);
            Assert.Contains(courses, c => c.Codigo == CourseAdmin.DemoCourseCode);
        }
        finally
        {
            foreach (var s in servers) await s.DisposeAsync();
        }
    }

    static Task<Storage.IGameStore> GameStoresOpen(string database) => Storage.GameStores.OpenAsync(database);
}

public sealed class SqliteDemoSeedRaceTests() : DemoSeedRaceTests(StoreKind.Sqlite);

public sealed class PostgresDemoSeedRaceTests() : DemoSeedRaceTests(StoreKind.Postgres);
