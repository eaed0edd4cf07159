/*
 * Checks how Texture2D reads pixels: through a fake graphics device, with no device at all, and
 * from a coroutine at the end of a frame. ReadPixels takes its source from the static
 * Graphics.device and RenderTexture.active, so a test that sets them must reset them in a finally
 * block, or later tests would inherit them. The last test also hooks Graphics.drawFrame, to prove
 * that a frame is drawn before its end-of-frame routines resume.
 */
namespace Skirmish.Engine.Tests.Rendering;

public class TextureTests
{
    /// <summary>
    /// Returns the same buffer for whatever target is asked for, and remembers that target so a
    /// test can check which one ReadPixels passed on.
    /// </summary>
    private sealed class FakeDevice(PixelBuffer pixels) : IGraphicsDevice
    {
        public readonly PixelBuffer pixels = pixels;
        public RenderTexture? askedFor;
        public PixelBuffer? ReadBack(RenderTexture? target)
        {
            askedFor = target;
            return pixels;
        }
    }

    [Fact]
    public void ReadPixelsCopiesFromTheActiveTargetAndClipsAtTheEdges()
    {
        var src = new Color32[4 * 4];
        // Each pixel stores its own x in red and its y in green, so a copied pixel tells where it
        // came from.
        for (int i = 0; i < src.Length; i++)
            src[i] = new Color32((byte)(i % 4), (byte)(i / 4), 0, 255);
        var device = new FakeDevice(new PixelBuffer(4, 4, src));
        var rt = new RenderTexture(4, 4);
        Graphics.device = device;
        try
        {
            RenderTexture.active = rt;
            var tex = new Texture2D(3, 3);
            // The source area starts at (2, 1), so texel (0, 0) takes source (2, 1) and texel (1,
            // 2) takes (3, 3). Texel (2, 0) would need x = 4, which a source four pixels wide does
            // not have.
            tex.ReadPixels(new Rect(2, 1, 3, 3), 0, 0);
            Assert.Same(rt, device.askedFor);
            Assert.Equal(new Color32(2, 1, 0, 255), (Color32)tex.GetPixel(0, 0));
            Assert.Equal(new Color32(3, 3, 0, 255), (Color32)tex.GetPixel(1, 2));
            // Past the source's right edge nothing is copied.
            Assert.Equal(new Color32(0, 0, 0, 0), (Color32)tex.GetPixel(2, 0));
        }
        finally
        {
            Graphics.device = null;
            RenderTexture.active = null;
        }
    }

    [Fact]
    public void HeadlessReadPixelsLeavesTheTextureAloneAndPixelAccessClamps()
    {
        var tex = Texture2D.CreateChecker(8, 2, Color.white, Color.black);
        var before = tex.GetPixels32();
        // No device is set here, so the call has nothing to read from and must leave the checker
        // pattern as it was.
        tex.ReadPixels(new Rect(0, 0, 8, 8), 0, 0);
        Assert.Equal(before, tex.GetPixels32());
        // Coordinates out of range clamp to the nearest edge pixel: (-5, -5) reads (0, 0) and (99,
        // 99) reads (7, 7), both white. Pixel (4, 0) lies in the next cell of the board, which is
        // black.
        Assert.Equal(Color.white, tex.GetPixel(-5, -5));
        Assert.Equal(Color.white, tex.GetPixel(99, 99));
        Assert.Equal(Color.black, tex.GetPixel(4, 0));
        // Three colours cannot fill a texture of 8 by 8 pixels, so the array is refused.
        Assert.Throws<ArgumentException>(() => tex.SetPixels(new Color[3]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(0, 10));
    }

    private sealed class Capture : Behaviour
    {
        public RenderTexture? target;
        public Color32 seen;
        public int seenFrame;

        public override void Start() => StartCoroutine(Run());

        private System.Collections.IEnumerator Run()
        {
            // The read has to wait until the frame is drawn; any earlier, the target would not yet
            // hold this frame's picture.
            yield return new WaitForEndOfFrame();
            var pic = new Texture2D(1, 1);
            RenderTexture.active = target;
            pic.ReadPixels(new Rect(0, 0, 1, 1), 0, 0);
            RenderTexture.active = null;
            seen = pic.GetPixel(0, 0);
            seenFrame = Skirmish.Engine.Time.frameCount;
        }
    }

    [Fact]
    public void AnEndOfFrameReadSeesWhatThatFrameDrew()
    {
        var host = new HeadlessHost();
        var rt = new RenderTexture(1, 1);
        new GameObject("cam").AddComponent<Camera>().targetTexture = rt;
        var capture = new GameObject("capture").AddComponent<Capture>();
        capture.target = rt;
        // The backend's frame drawing paints the target with the frame number.
        var device = new FakeDevice(new PixelBuffer(1, 1, new Color32[1]));
        Graphics.device = device;
        // This writes into the very array that FakeDevice hands out, so the next ReadBack sees the
        // painted value.
        Graphics.drawFrame = () => device.pixels.pixels[0] = new Color32((byte)Skirmish.Engine.Time.frameCount, 0, 0, 255);
        try
        {
            // The second step paints a 2 over the 1. The routine reads only once, so a stored 1
            // shows that it read in frame 1, after the drawing of that frame.
            host.Step(0.016f);
            host.Step(0.016f);
            Assert.Equal(1, capture.seenFrame);
            Assert.Equal(new Color32(1, 0, 0, 255), capture.seen);
        }
        finally
        {
            Graphics.drawFrame = null;
            Graphics.device = null;
        }
    }
}
