using AulaVial.Data;

namespace AulaVial.Network;

/// <summary>The backend's answer envelope.</summary>
public class ResponseModel
{
    public bool status;
    public string? error;
    public Data data = new();
    public string? message;

    /// <summary>The raw answer text, kept by the client after decoding.</summary>
    public string? Json { get; set; }
}

/// <summary>The answer's payload; a request's caller reads only its own members.</summary>
public class Data
{
    public List<Serialized.CourseItem> cursos = [];
    public Serialized.CourseItem curso = new();
    /// <summary>Rows the backend changed; 0 or less means nothing changed.</summary>
    public int filas;
    public List<Serialized.Participante> participantes = [];
    public Serialized.Participante participante = new();
    /// <summary>With a short list: how many players the course has (the list holds at most the first 100).</summary>
    public int totalParticipantes;
    /// <summary>With a short list once the last round is open: the class is over, every place final.</summary>
    public bool claseTerminada;
    /// <summary>With <see cref="claseTerminada"/>: players who have not finished the last round; -1 when the answer does not say.</summary>
    public int siguenJugando = -1;
    /// <summary>With <see cref="claseTerminada"/>: each listed player's finished rounds, in the list's order.</summary>
    public List<int> rondasTerminadas = [];
}
