// The windowed game lands with the renderer; until then the executable only says so.
Console.WriteLine("Delvrun: the window host is not built yet");
return 0;
