Console.WriteLine("Deadlane");
