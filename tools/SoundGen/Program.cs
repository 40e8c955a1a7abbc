// Synthesises the game's sounds and music from the recipes under Recipes/ into content/ (see README.md here).
return GenKit.GeneratorCommand.Run("SoundGen", args, SoundGen.SoundCatalog.Generate);
