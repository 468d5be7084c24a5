Console.WriteLine("Ember Hollow: the window is not built yet.");
