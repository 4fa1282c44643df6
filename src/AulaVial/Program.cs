// Placeholder until the windowed host lands.
Console.WriteLine("AulaVial");
