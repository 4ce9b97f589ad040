/*
 * Loads a copied hero skeleton 2500 times with either its JSON or its atlas JSON mutated, and
 * tallies the outcome against the two permitted exception types. The copies live in a temporary
 * directory that Dispose deletes, so the repository's assets stay untouched.
 */
using Orvane.Testing;
using Xunit.Abstractions;

namespace Orvane.Skeletal.Tests.Fuzzing;

/// <summary>Damaged skeleton and atlas files: loading may raise only the documented errors.</summary>
public sealed class SkeletonFuzzTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("orvane-fuzz-skeleton-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Fact]
    public void Skeleton_and_atlas_files()
    {
        foreach (var file in Directory.GetFiles(Fixtures.HeroDirectory))
        {
            File.Copy(file, Path.Combine(_directory, Path.GetFileName(file)));
        }
        var skeletonFile = Path.Combine(_directory, Path.GetFileName(Fixtures.HeroFile));
        var atlasFile = Path.Combine(_directory, "hero-pro.atlas.json");
        var skeleton = File.ReadAllText(skeletonFile);
        var atlas = File.ReadAllText(atlasFile);
        // The undamaged pair must load first; otherwise each later failure could come from the
        // copy and not from the mutation.
        SkeletonAsset.LoadFile(skeletonFile).Release();

        var fuzzer = new Fuzzer(1520);
        var tally = new FuzzTally("SkeletonAsset.LoadFile (skeleton or atlas damaged)", typeof(InvalidDataException), typeof(FileNotFoundException));
        for (var i = 0; i < 2500; i++)
        {
            // Rounds 0, 4, 8 and so on damage the atlas, 625 of the 2500. Both files are rewritten
            // each round, so damage from the round before cannot linger.
            var damageAtlas = i % 4 == 0;
            var input = fuzzer.MutateJson(damageAtlas ? atlas : skeleton);
            File.WriteAllText(skeletonFile, damageAtlas ? skeleton : input);
            File.WriteAllText(atlasFile, damageAtlas ? input : atlas);
            tally.Run(input, () => SkeletonAsset.LoadFile(skeletonFile).Release());
        }
        output.WriteLine(tally.ToString());
    }
}
