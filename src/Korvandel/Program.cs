using Engine.RaylibBackend;

// Opens the window on the title scene and runs until the window closes. A shipped table that
// does not read stops the game here, with the table, row and column named.
// The terminal shows only what went wrong; every line goes to the log file beside the store, the
// last few runs kept there.
var dataFolder = Path.GetDirectoryName(KeyValueStore.DefaultFilePath("Korvandel"))!;
Log.OpenFile(Path.Combine(dataFolder, "korvandel.log"));
using var host = new WindowHost("Korvandel");
if (ShippedTables.FirstFault() is { } fault)
{
    Log.Error("Korvandel cannot start: " + fault);
    return 1;
}
KeyValueStore.Open(KeyValueStore.DefaultFilePath("Korvandel"));
// The outside services' keys stay in the user's folder; the desktop stand-ins need none.
GameSdkSettings.Current = SdkSettings.Load(SdkSettings.DefaultFilePath("Korvandel"));
SceneManager.LoadScene("Start");
host.Run();
return 0;
