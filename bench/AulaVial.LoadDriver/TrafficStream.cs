namespace AulaVial.LoadDriver;

/// <summary>One kind of request sent at a constant rate in a phase: its name, rate and how to send one.</summary>
/// <param name="Send">Sends request number i, due at the given timestamp, and records it.</param>
sealed record TrafficStream(string Name, double Rate, Func<int, long, LatencyRecorder, Task> Send);
