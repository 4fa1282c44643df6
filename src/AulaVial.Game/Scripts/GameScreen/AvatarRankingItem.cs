using System.Globalization;
using AulaVial.Engine;
using static AulaVial.Data.Serialized;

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

/// <summary>One player of the avatar ranking: picture, nickname and points.</summary>
public class AvatarRankingItem : Component
{
    public Image imgAvatar = null!;
    public Text txtName = null!;
    public Text txtScore = null!;

    public void FillFromInfo(Participante inputInfo, PlayerMainSceneController playerMainSceneController)
    {
        imgAvatar.Texture = playerMainSceneController.getTextura(inputInfo.avatar ?? "");
        imgAvatar.PreserveAspect = true;
        txtName.Value = inputInfo.apodo ?? "";
        txtScore.Value = inputInfo.puntos.ToString(CultureInfo.InvariantCulture);
    }
}
