using Engine.RaylibBackend;

// Opens the window on the title scene and runs until the window closes.
using var host = new WindowHost("Korvandel");
KeyValueStore.Open(KeyValueStore.DefaultFilePath("Korvandel"));
SceneManager.LoadScene("Start");
host.Run();
