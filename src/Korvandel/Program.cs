// Entry point; the window host and the "Start" scene replace this.
Console.WriteLine("Korvandel");
