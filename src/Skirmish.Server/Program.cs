Console.WriteLine("Skirmish room server: coming soon.");
