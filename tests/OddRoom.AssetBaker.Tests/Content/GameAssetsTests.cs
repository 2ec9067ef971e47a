using OddRoom.AssetBaker.Validation;
using OddRoom.Engine.Rendering;

namespace OddRoom.AssetBaker.Tests.Content;

/// <summary>The validator run on the game's own assets and what the build baked from them.</summary>
public sealed class GameAssetsTests
{
    [Fact]
    public void The_game_assets_fit_together()
    {
        var streaming = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        var report = AssetValidator.Validate(new AssetValidationInput
        {
            AssetsFolder = Path.Combine(AppContext.BaseDirectory, "assets"),
            Sprites = SpriteBundle.Open(Path.Combine(streaming, "spritesbundle")),
            AudioFolder = Path.Combine(streaming, "audio"),
            Schema = AssetSchema.FromAssemblies(typeof(OddRoom.Engine.Core.Runtime).Assembly, LoadGameAssembly()),
            SoundNamesInCode = SoundNamesInCode(),
        });

        Assert.True(report.IsValid, report.Format());
        Assert.True(report.ReferencesChecked > 0, "no sprite, sound or text names were found in the assets");
    }

    // Every sound the code plays by name: the name constants and the three door defaults.
    private static string[] SoundNamesInCode() =>
        typeof(OddRoom.State.Constants).GetFields()
            .Where(f => f.IsLiteral && f.FieldType == typeof(string) && (f.Name.StartsWith("SOUND_", StringComparison.Ordinal) || f.Name.EndsWith("_MUSIC", StringComparison.Ordinal) || f.Name.Contains("_MUSIC_", StringComparison.Ordinal)))
            .Select(f => (string)f.GetRawConstantValue()!)
            .Concat(["LockedSound", "OpenCloseSound", "UnlockSound"])
            .ToArray();

    // The game library carries the scene components; its assembly is referenced by this project.
    private static System.Reflection.Assembly LoadGameAssembly() =>
        System.Reflection.Assembly.Load("OddRoom");
}
