// The answers as the game reads them, named as the game names them.
global using AulaVial.Protocol;
global using CoursesAnswer = AulaVial.Protocol.CoursesAnswer<AulaVial.Serialized.CourseItem>;
global using CourseAnswer = AulaVial.Protocol.CourseAnswer<AulaVial.Serialized.CourseItem>;
global using PlayersAnswer = AulaVial.Protocol.PlayersAnswer<AulaVial.Serialized.Participante>;
global using ClassListAnswer = AulaVial.Protocol.ClassListAnswer<AulaVial.Serialized.CourseItem, AulaVial.Serialized.Participante>;
