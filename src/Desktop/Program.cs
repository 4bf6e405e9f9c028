Console.WriteLine("EndlessDrive desktop host: being written");
