Console.WriteLine("wristcade");
