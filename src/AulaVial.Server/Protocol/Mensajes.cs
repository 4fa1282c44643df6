/*
 * Holds the Spanish wording of refusals apart from the checks that raise them. FormBody,
 * ProtocolRequest and Validate wrap a text in a RefusalException, which SealFilter turns into the
 * answer; SealFilter also sends a few texts directly. Fixed texts are constants, while those that
 * quote a field name, a limit or a wait are built by methods. The machine-readable code travels
 * separately, so one code can go with several texts.
 */
namespace AulaVial.Server.Protocol;

/// <summary>The texts of every refusal; the game shows them to the user as they stand.</summary>
public static class Mensajes
{
    /// <summary>
    /// Sent with HTTP 403 both when the URL suffix cannot be read and when the seal does not match,
    /// so the answer does not tell the two apart.
    /// </summary>
    public const string PeticionNoAutorizada = "Petición no autorizada.";
    public const string FormularioNoValido = "El formulario de la petición no es válido.";
    /// <summary>
    /// Covers several bounds: body size, number of fields and key length, plus Kestrel's own 413.
    /// </summary>
    public const string FormularioDemasiadoGrande = "El formulario de la petición es demasiado grande.";
    public const string PeticionIncoherente = "La petición no es coherente con sus datos.";
    /// <summary>
    /// Goes out with Retry-After: 1, either when request bodies hold all their memory or when the
    /// store is busy.
    /// </summary>
    public const string ServidorOcupado = "El servidor está ocupado; inténtelo de nuevo en unos segundos.";
    /// <summary>
    /// Shares the Unavailable code with ServidorOcupado but is sent without a Retry-After header.
    /// </summary>
    public const string NoSePuedeGuardar = "El servidor no puede guardar ahora; inténtelo de nuevo.";
    public const string ErrorInterno = "Error interno del servidor.";

    /// <summary>
    /// A field sent empty counts as present, so it does not get this text.
    /// </summary>
    public static string FaltaCampo(string campo) => $"Falta el campo «{campo}».";
    public static string CampoRepetido(string campo) => $"El campo «{campo}» está repetido.";
    public static string CampoNoNumerico(string campo) => $"El campo «{campo}» debe ser un número entero.";
    public static string CampoFueraDeRango(string campo) => $"El valor del campo «{campo}» está fuera de rango.";
    public static string CampoDemasiadoLargo(string campo) => $"El campo «{campo}» es demasiado largo.";

    /// <summary>A course's date or description that is empty where it may not be, too long, or holds control characters.</summary>
    public static string CampoNoValido(string campo) => $"El campo «{campo}» no es válido.";

    public const string CredencialesIncorrectas = "Usuario o contraseña incorrectos.";
    /// <summary>
    /// Also opens EsperaParaReintentar, so its final period matters: a wait of 2.1 s gives
    /// "Demasiados intentos fallidos. Espera 3 s y vuelve a intentarlo."
    /// </summary>
    public const string DemasiadosIntentos = "Demasiados intentos fallidos.";

    /// <summary>A login refused unchecked while its user or address waits; the seconds are rounded up.</summary>
    public static string EsperaParaReintentar(TimeSpan wait) =>
        $"{DemasiadosIntentos} Espera {Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds))} s y vuelve a intentarlo.";
    public const string SesionNoIniciada = "Tu sesión no está iniciada o ha caducado. Vuelve a iniciar sesión.";
    public const string CursoAjeno = "No tienes acceso a este curso.";
    public const string SoloSiguienteRonda = "Solo se puede abrir la ronda siguiente a la actual.";
    public const string ClaseSinUltimaRonda = "La clase se puede terminar cuando la última ronda está abierta.";

    /// <summary>
    /// Validate uses it for both non-numeric and out-of-range codes.
    /// </summary>
    public const string CodigoNoValido = "Código de acceso no válido.";
    public const string CursoNoExiste = "No existe ningún curso con ese código de acceso.";
    public const string ApodoVacio = "Escribe un apodo.";
    /// <summary>
    /// The length compared with max comes from FieldLimits.CountChars, not from string.Length.
    /// </summary>
    public static string ApodoLargo(int max) => $"El apodo no puede tener más de {max} caracteres.";
    public const string ApodoCaracteres = "El apodo contiene caracteres no permitidos.";
    public const string ApodoEnUso = "El apodo ya está en uso en este curso.";
    public const string AvatarNoValido = "El avatar elegido no es válido.";
    public static string DatosLargos(int max) => $"Los datos de la partida superan el tamaño máximo ({max} caracteres).";
    public const string DatosNoValidos = "Los datos de la partida no son un JSON válido.";
    public const string IdNoValido = "Identificador de participante no válido.";
    public const string ParticipanteNoExiste = "No se ha encontrado el participante.";
    public const string ParticipanteDeOtroCurso = "El participante no pertenece a este curso.";
    public const string ParticipanteQuitado = "Tu formador te ha quitado del curso. Vuelve a entrar con el código del curso.";
    /// <summary>
    /// Only for numbers out of range; a round that is not a number gets CampoNoNumerico.
    /// </summary>
    public const string RondaNoValida = "Ronda no válida.";
    public const string EstadoRondaNoValido = "Estado de ronda no válido.";
    public const string PuntosNoValidos = "Puntuación no válida.";
    public const string ClaveSoloPorHttps = "La clave de la clase solo se entrega por HTTPS.";

    /// <summary>The room secret refused unchecked while the address has had too many wrong codes; the seconds are rounded up.</summary>
    public static string DemasiadosCodigos(TimeSpan wait) =>
        $"Demasiados códigos incorrectos. Espera {Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds))} s y vuelve a intentarlo.";

    public const string RondaCerrada = "Esta ronda aún no está abierta. Espera a que el profesor la inicie.";
}
