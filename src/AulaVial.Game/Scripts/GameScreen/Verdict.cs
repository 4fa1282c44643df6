namespace AulaVial.Questions;

/// <summary>
/// What the player is told about one question or picture: right or wrong, the points, the answer
/// they chose (-1 for none) and the right one (-1 when there is no answer to choose). The panels
/// colour their answers from it and raise it, so nobody needs to read a colour to know.
/// </summary>
public readonly record struct Verdict(bool Right, int Points, int ChosenAnswer, int RightAnswer);
