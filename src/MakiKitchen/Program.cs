Console.WriteLine("Maki Kitchen");
