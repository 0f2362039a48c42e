using Threadly.Robustness.Crash;

// The crash harness's children, started by it through this assembly and killed at random points.
switch (args)
{
    case [PreferenceWriter.Mode, var writerFolder]:
        return PreferenceWriter.Run(writerFolder);
    case [PhotoWriter.Mode, var photoFolder, var hour]:
        return PhotoWriter.Run(photoFolder, hour);
}

Console.Error.WriteLine($"usage: Threadly.Robustness {PreferenceWriter.Mode} FOLDER | {PhotoWriter.Mode} FOLDER HOUR");
return 2;
