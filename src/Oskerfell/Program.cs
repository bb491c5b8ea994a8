Console.WriteLine("Oskerfell");
