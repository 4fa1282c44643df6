using System.Globalization;
using AulaVial.Engine;
using AulaVial.Core;

namespace AulaVial.Data;

/// <summary>Who is signed in on this device as a player; outlives scenes.</summary>
public class GameDataParticipante
{
    public const string PREFS_INFORMACION_ID = "InfoId_";
    public const string PREFS_INFORMACION_CODIGO = "InfoCodigo_";
    public const string PREFS_INFORMACION_APODO = "InfoApodo_";

    private static readonly HostLocal<GameDataParticipante> instance = new(() => new GameDataParticipante());

    public Serialized.Participante? Participante;
    public List<Serialized.Participante> ListaParticipantes = [];

    public static GameDataParticipante getInstance() => instance.Value!;

    /// <summary>The stored-id key; the nickname and the typed code go in unchanged.</summary>
    public static string getPrefsInformacionId(string apodo, string codigo) => PREFS_INFORMACION_ID + apodo + "_" + codigo;

    public static string getPrefsInformacionId(string apodo, int codigo) =>
        getPrefsInformacionId(apodo, codigo.ToString(CultureInfo.InvariantCulture));

    /// <summary>The backend id stored for this nickname and typed code, or -1 for a new player.</summary>
    public static int StoredId(string apodo, string codigoTecleado) =>
        PreferenceStore.Current.GetInt(getPrefsInformacionId(apodo, codigoTecleado), -1);

    /// <summary>Takes a successful sign-in answer and remembers the player's id on this device.</summary>
    public void Remember(Serialized.Participante answered, List<Serialized.Participante> participantes)
    {
        Participante = Serialized.Participante.init(answered);
        ListaParticipantes = participantes;
        PreferenceStore.Current.SetInt(getPrefsInformacionId(Participante.apodo ?? "", Participante.codigo), Participante.id);
        PreferenceStore.Current.Save();
    }
}
