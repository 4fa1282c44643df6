// The answers as the game reads them, named as the game names them.
global using AulaVial.Protocol;
global using PlayersAnswer = AulaVial.Protocol.PlayersAnswer<AulaVial.Data.Serialized.Participante>;
