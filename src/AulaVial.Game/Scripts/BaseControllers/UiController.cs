using AulaVial.Engine;

namespace AulaVial.Core;

/// <summary>
/// Base of every screen controller: owns the screen's animator and its error message panel.
/// Screen controllers only change what is shown; scene controllers decide.
/// </summary>
public abstract class UiController : Component
{
    // The name of the error message panel every screen has.
    public const string ErrorPanelName = "ErrorPanel";

    public enum ErrorType
    {
        BadCode = 0,
        NoConnection = 1,
        Other = 2,
    }

    public Animator uiAnimator = null!;
    public Text errorMessageText = null!;

    public readonly Dictionary<string, string> errorMessageDictionary = new()
    {
        ["CodeError"] = "Código de acceso no válido.",
        ["NoConnection"] = "No hay conexión a internet.",
        ["Other"] = "Error desconocido.",
    };

    protected internal string GetErrorMessageCode(ErrorType errorType)
    {
        switch (errorType)
        {
            case ErrorType.BadCode:
                return errorMessageDictionary["CodeError"];
            case ErrorType.NoConnection:
                return errorMessageDictionary["NoConnection"];
            case ErrorType.Other:
                return errorMessageDictionary["Other"];
            default:
                var name = Enum.IsDefined(errorType) ? errorType.ToString() : ((int)errorType).ToString(System.Globalization.CultureInfo.InvariantCulture);
                Log.Warning("From UiController.GetErrorMessageCode-> Tipo de error no reconocido: " + name + ". Se aplica el Mensaje de otro error.");
                return errorMessageDictionary["Other"];
        }
    }

    /// <summary>Fills the panel text: the given message, else the fixed one of the type.</summary>
    protected void SetErrorText(ErrorType errorType, string? msg) =>
        errorMessageText.Value = string.IsNullOrEmpty(msg) ? GetErrorMessageCode(errorType) : msg;
}
