using AulaVial.Engine;
using static AulaVial.Serialized;

namespace AulaVial;

/// <summary>
/// The defect-finding round's game screen as the hub drives it. Until the pictures are laid out
/// here it holds the list it was given and shows an empty panel with a way back to the hub.
/// </summary>
public class CarousselController : Component
{
    public PlayerMainUiController? uiController;
    public List<Caroussel> listaCarrusel = [];

    public void activate() => GameObject.SetActive(true);

    public void deactivate() => GameObject.SetActive(false);

    public void InstantiateItems(List<Caroussel>? carousselList) => listaCarrusel = carousselList ?? [];

    public void PutQuestionOnLayout()
    {
    }
}
