/*
 * Checks that LoadingObject turns a random draw into one of five pictures and draws again each
 * time its object is switched on.
 */
using Vantrel.Engine.Core;
using Vantrel.Game.Framework.Core;

namespace Vantrel.Game.Tests.Framework.Core;

[Collection("Engine")]
public sealed class LoadingObjectTests : IDisposable
{
    private readonly EngineFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The rows sit on both sides of each threshold: 70 still gives picture 0 and 71 gives 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(70, 0)]
    [InlineData(71, 1)]
    [InlineData(80, 1)]
    [InlineData(81, 2)]
    [InlineData(85, 2)]
    [InlineData(86, 3)]
    [InlineData(88, 3)]
    [InlineData(89, 4)]
    [InlineData(99, 4)]
    public void Thresholds_pick_the_picture(int rand, int picture)
        => Assert.Equal(picture, new GameObject("L").AddComponent<LoadingObject>().PictureFor(rand));

    [Fact]
    public void Each_showing_draws_again_and_names_the_picture()
    {
        var go = new GameObject("Picture");
        var lo = go.AddComponent<LoadingObject>();
        var names = new HashSet<string>();
        for (var i = 0; i < 200; i++)
        {
            // Switched off first, because activating an object that is already active is no new
            // showing.
            go.SetActive(false);
            go.SetActive(true);
            Assert.Equal("loading_obj_" + lo.PictureFor(lo.mCreateRand), lo.PictureName);
            names.Add(lo.PictureName);
        }
        // Picture 3 covers only draws 86 to 88, so many rounds are needed for all five to turn up.
        Assert.Equal(5, names.Count);
        Assert.True(_f.Logged("Create No = " + lo.PictureFor(lo.mCreateRand)));
    }
}
