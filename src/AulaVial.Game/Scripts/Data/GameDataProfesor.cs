using AulaVial.Bot;
using AulaVial.Car;
using AulaVial.Car.Brake;
using AulaVial.Circuit;
using AulaVial.Core;
using AulaVial.Network;
using AulaVial.PlayerHub;
using AulaVial.Questions;
using AulaVial.Screens;
using AulaVial.Screens.Circuit;
using AulaVial.Screens.Models;
using AulaVial.Screens.Track;
using AulaVial.Trainer;

namespace AulaVial.Data;

/// <summary>The course the trainer chose; outlives scenes.</summary>
public class GameDataProfesor
{
    private static readonly HostLocal<GameDataProfesor> instance = new(() => new GameDataProfesor());

    public Serialized.CourseItem? Curso;

    public static GameDataProfesor GetInstance() => instance.Value!;
}
