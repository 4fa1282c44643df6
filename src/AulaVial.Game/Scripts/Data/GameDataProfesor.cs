using AulaVial.Core;

namespace AulaVial.Data;

/// <summary>The course the trainer chose; outlives scenes.</summary>
public class GameDataProfesor
{
    private static readonly HostLocal<GameDataProfesor> instance = new(() => new GameDataProfesor());

    public Serialized.CourseItem? Curso;

    public static GameDataProfesor GetInstance() => instance.Value!;
}
