System.Console.WriteLine("MergeTurrets");
