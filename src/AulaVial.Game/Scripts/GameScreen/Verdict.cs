using AulaVial.Bot;
using AulaVial.Car;
using AulaVial.Car.Brake;
using AulaVial.Circuit;
using AulaVial.Core;
using AulaVial.Data;
using AulaVial.Network;
using AulaVial.PlayerHub;
using AulaVial.Screens;
using AulaVial.Screens.Circuit;
using AulaVial.Screens.Models;
using AulaVial.Screens.Track;
using AulaVial.Trainer;

namespace AulaVial.Questions;

/// <summary>
/// What the player is told about one question or picture: right or wrong, the points, the answer
/// they chose (-1 for none) and the right one (-1 when there is no answer to choose). The panels
/// colour their answers from it and raise it, so nobody needs to read a colour to know.
/// </summary>
public readonly record struct Verdict(bool Right, int Points, int ChosenAnswer, int RightAnswer);
