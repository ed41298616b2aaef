// Frame-time benchmarks arrive with the simulation; until then this only proves the project builds and runs.
Console.WriteLine("bench: no configurations yet");
