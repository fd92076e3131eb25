using Ferrox.Desktop;

namespace Ferrox.Tests.Desktop;

public sealed class WindowFitTests
{
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]     // fits: kept
    [InlineData(1280, 720, 1280, 720, 1280, 720)]      // exactly the screen: kept (the player asked for it)
    [InlineData(3000, 2000, 1280, 720, 984, 656)]      // too big: scaled to the screen less the margins, shape kept
    [InlineData(3840, 2160, 1920, 1080, 1806, 1016)]
    [InlineData(1600, 400, 1280, 720, 1248, 312)]      // too wide only
    [InlineData(400, 3000, 1280, 720, 320, 656)]       // so tall the width would fall under the smallest window
    [InlineData(2000, 1000, 0, 0, 2000, 1000)]         // monitor unknown: left as asked
    [InlineData(1000, 600, 300, 150, 320, 180)]        // a screen smaller than the smallest window: the smallest window
    public void A_window_larger_than_the_screen_is_fitted_to_it(int w, int h, int mw, int mh, int fw, int fh)
    {
        Assert.Equal((fw, fh), WindowFit.Fit(w, h, mw, mh));
    }
}
