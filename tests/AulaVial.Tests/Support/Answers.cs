// The answers as the game reads them, named as the game names them.
global using AulaVial.Protocol;
global using CoursesAnswer = AulaVial.Protocol.CoursesAnswer<AulaVial.Data.Serialized.CourseItem>;
global using CourseAnswer = AulaVial.Protocol.CourseAnswer<AulaVial.Data.Serialized.CourseItem>;
global using PlayersAnswer = AulaVial.Protocol.PlayersAnswer<AulaVial.Data.Serialized.Participante>;
global using ClassListAnswer = AulaVial.Protocol.ClassListAnswer<AulaVial.Data.Serialized.CourseItem, AulaVial.Data.Serialized.Participante>;
