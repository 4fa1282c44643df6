using AulaVial.Data;
using AulaVial.Drive;
using static AulaVial.Data.Serialized;

namespace AulaVial.Car.Brake;

/// <summary>
/// The seven runs of the brake test, in playing order. Each introduction teaches one thing about
/// stopping and reads in ten seconds. The reference distances are the driving-school ones the
/// trainer's report prints for the same rows; the comparisons the texts make are the car's own
/// (<see cref="CarFigures"/>).
/// </summary>
public static class BrakeRuns
{
    public const int Count = 7;

    /// <summary>A fresh list: new records every call, so no two scenes share one.</summary>
    public static List<RoundManager.CarRound> Create()
    {
        var car = CarFigures.Current;
        return
        [
            Run(1, "Frenada a 80 km/h", Mode.NORMAL, 80, 0, SpawnPoint.Close, reaction: 17, theory: 60,
                "Carretera seca, 80 km/h. Frena para parar dentro de la zona. Antes de que el pie llegue al freno, el coche ya ha recorrido unos 17 metros."),
            Run(2, "Frenada a 120 km/h", Mode.NORMAL, 120, 0, SpawnPoint.Medium, reaction: 30, theory: 150,
                "Ahora a 120 km/h. Vas un poco más rápido, pero este coche necesita " + CarFigures.Times(car.Speed120Over80)
                + " veces más metros para frenar que a 80: más del doble. Empieza a frenar mucho antes."),
            Run(3, "Alcohol al volante", Mode.DRUNK, 80, 2, SpawnPoint.Medium, reaction: 37, theory: 60,
                "Has bebido. Ves doble, reaccionas tarde (37 metros en vez de 17) y crees ir más despacio de lo que vas. Si bebes, no conduzcas."),
            Run(4, "Carretera mojada", Mode.WET_ROAD, 80, 0, SpawnPoint.Close, reaction: 17, theory: 90,
                "Llueve. Sobre el asfalto mojado las ruedas agarran menos y este coche necesita " + CarFigures.Times(car.WetOverDry)
                + " veces más metros para frenar que en seco. Con lluvia, más despacio y más distancia."),
            Run(5, "Carretera helada", Mode.ICE_ROAD, 80, 0, SpawnPoint.Medium, reaction: 17, theory: 175,
                "Hay hielo. Las ruedas casi no agarran: este coche necesita " + CarFigures.Times(car.IceOverDry)
                + " veces más metros para parar que en seco. Frena pronto y con suavidad."),
            Run(6, "Niebla", Mode.FOG, 80, 0, SpawnPoint.Medium, reaction: 17, theory: 60,
                "Hay niebla. El coche frena igual que en seco, pero ves la zona mucho más tarde. Si no ves lejos, ve más despacio."),
            Run(7, "Conducción nocturna", Mode.NIGHT, 100, 0, SpawnPoint.Medium, reaction: 22, theory: 95,
                "De noche a 100 km/h solo ves lo que alumbran tus faros. Si no puedes parar dentro de lo que ves, vas demasiado rápido."),
        ];
    }

    private static RoundManager.CarRound Run(int id, string title, Mode mode, int maxSpeed, int drunkLevel, SpawnPoint spawn, int reaction, int theory, string description) => new()
    {
        datosSimulador = new DatosSimulador { id = id, title = title, reactionMeters = reaction, theoricalBrakeDistance = theory },
        roundDescription = description,
        mode = mode,
        maxSpeed = maxSpeed,
        drunkLevel = drunkLevel,
        spawn = spawn,
    };
}
