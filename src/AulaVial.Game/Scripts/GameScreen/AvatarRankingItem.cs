/*
 * Copies one participant's data into a ranking row's widgets, borrowing the hub controller only to
 * look up the picture.
 */
using System.Globalization;
using AulaVial.Engine;
using AulaVial.PlayerHub;
using static AulaVial.Data.Serialized;

namespace AulaVial.Questions;

/// <summary>One player of the avatar ranking: picture, nickname and points.</summary>
public class AvatarRankingItem : Component
{
    public Image imgAvatar = null!;
    public Text txtName = null!;
    public Text txtScore = null!;

    public void FillFromInfo(Participante inputInfo, PlayerMainSceneController playerMainSceneController)
    {
        // A null avatar is looked up as an empty name.
        imgAvatar.Texture = playerMainSceneController.getTextura(inputInfo.avatar ?? "");
        imgAvatar.PreserveAspect = true;
        txtName.Value = inputInfo.apodo ?? "";
        // Invariant culture keeps the number's format independent of the device's locale.
        txtScore.Value = inputInfo.puntos.ToString(CultureInfo.InvariantCulture);
    }
}
