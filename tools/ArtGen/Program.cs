// Draws the game's icons and UI images from the recipes under Recipes/ into content/ (see README.md here).
return GenKit.GeneratorCommand.Run("ArtGen", args, ArtGen.ArtCatalog.Generate);
