Console.WriteLine("Concentric");
