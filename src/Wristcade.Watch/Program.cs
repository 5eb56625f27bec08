Console.WriteLine("wristcade-watch");
