// The answers as the game reads them: the protocol's answer shapes over the game's own course and
// participant records (the same members as the records the server writes). The envelope is the
// protocol's ResponseModel; a handler takes ResponseModel<one of these>.
global using CoursesAnswer = AulaVial.Protocol.CoursesAnswer<AulaVial.Data.Serialized.CourseItem>;
global using CourseAnswer = AulaVial.Protocol.CourseAnswer<AulaVial.Data.Serialized.CourseItem>;
global using PlayersAnswer = AulaVial.Protocol.PlayersAnswer<AulaVial.Data.Serialized.Participante>;
global using ClassListAnswer = AulaVial.Protocol.ClassListAnswer<AulaVial.Data.Serialized.CourseItem, AulaVial.Data.Serialized.Participante>;
