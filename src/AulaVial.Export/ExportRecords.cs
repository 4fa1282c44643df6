namespace AulaVial.Export;

/// <summary>The course being exported, as the server stores it.</summary>
public sealed record ExportCourse(int Codigo, string Fecha, string Descripcion);

/// <summary>
/// One player as the server stores it. <see cref="Datos"/> is the game data JSON text exactly as
/// stored; the figures of the export are read from it and from nothing else.
/// </summary>
public sealed record ExportPlayer(int Id, string Apodo, string Avatar, int Ronda, int EstadoRonda, int Puntos, string Datos);

/// <summary>A quiz question or a carousel picture, as the game shows it.</summary>
public sealed record ExportQuestion(int Id, string Question, IReadOnlyList<string> Answers, int CorrectIndex, bool HasQuestion);
