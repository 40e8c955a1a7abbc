// Builds each stage's drawn world (content/World/StageN.txt) and its ground texture (content/World/Ground/StageN.png)
// from the stage's layout and baked data; see content/README.md.
int worlds = GenKit.GeneratorCommand.Run("WorldGen", args, WorldGen.WorldCatalog.Worlds);
int textures = GenKit.GeneratorCommand.Run("WorldGen", args, WorldGen.WorldCatalog.Textures);
return Math.Max(worlds, textures);
