/*
 * Builds a self-contained scene on the given runtime, with its textures and sounds computed in
 * code, so a host check needs no content files. Build creates the camera, the sprites, the
 * particle emitter and the audio source, then wraps the current UI draw source in TestUi. After
 * that the scene runs by itself: Spin and Chirper act in OnFrame, and TestUi is called when the
 * host fills its UI list. The returned object holds no state.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Desktop;

/// <summary>
/// A check scene for the host itself (--host-test): sprites in every draw mode with tint, sorting,
/// flipping and rotation, a particle fountain, a looping tone with a chirp every second, and over
/// the game's UI a strip with a clipped bar. Not part of the game.
/// </summary>
public sealed class HostTestScene : IDisposable
{
    private HostTestScene() { }

    public static HostTestScene Build(Runtime rt)
    {
        rt.Time.targetFrameRate = 40; // exercises the host's pacing
        var camObj = new SceneObject("host test camera") { tag = "MainCamera" };
        camObj.transform.position = new Vector2(0, 1.5f);
        var cam = camObj.AddComponent<Camera>();
        cam.orthographicSize = 5;
        cam.backgroundColor = new Color(120, 170, 220);

        // Texture sizes are in pixels. The checker's two-by-two pattern repeats along the ground,
        // which makes tiling visible.
        var checker = Checker(64, new Color(70, 140, 60), new Color(90, 170, 75));
        var disc = Disc(128, new Color(250, 200, 40));
        var arrow = Arrow(128);
        var panel = Panel(48, 12);

        var ground = Sprite("ground", Engine.Sprite.FromTexture(checker, 64), new Vector2(0, -2.5f), 0);
        ground.drawMode = SpriteDrawMode.Tiled;
        ground.size = new Vector2(30, 1);

        // Red behind green although created after it: sorting order decides.
        Sprite("green", Engine.Sprite.FromTexture(disc, 64), new Vector2(-5, 1), 2).color = new Color(80, 220, 90);
        Sprite("red", Engine.Sprite.FromTexture(disc, 64), new Vector2(-4.3f, 1.4f), 1).color = Color.Red;
        // Half transparent over both.
        Sprite("glass", Engine.Sprite.FromTexture(Texture.White, 1f / 1.5f), new Vector2(-4.6f, 0.6f), 3).color = new Color(255, 255, 255, 128);

        Sprite("arrow", Engine.Sprite.FromTexture(arrow, 64), new Vector2(-1, 3), 0);
        // Mirrored, the arrow points left with its notch still on top; a half turn would put the
        // notch below, so the two cannot be confused.
        Sprite("arrow flipped", Engine.Sprite.FromTexture(arrow, 64), new Vector2(1, 3), 0).flipX = true;
        var spinner = Sprite("spinner", Engine.Sprite.FromTexture(arrow, 96), new Vector2(0, 0.5f), 0);
        spinner.gameObject.AddComponent<Spin>();

        // The four margins of 12 equal the border width that Panel painted above. Change both
        // together, or the slices cut through the painted edge.
        var sliced = Sprite("panel", new Sprite("panel", panel, null, null, 48, new Vector4(12, 12, 12, 12)), new Vector2(5, 2.5f), 0);
        sliced.drawMode = SpriteDrawMode.Sliced;
        sliced.size = new Vector2(4, 2);

        var fxObj = new SceneObject("fountain");
        fxObj.transform.position = new Vector2(4, -1.9f);
        // Kept inactive until the emitter's fields are set, so it is activated with its full
        // configuration.
        fxObj.SetActive(false);
        var fx = fxObj.AddComponent<ParticleEmitter>();
        fx.emissionRate = 60;
        fx.startSpeed = 4;
        fx.startSpeedRandom = 1.5f;
        fx.spread = 25;
        fx.gravity = new Vector2(0, -6);
        fx.startLifetime = 1.4f;
        fx.startSize = 0.25f;
        fx.endSize = 0.05f;
        fx.startColor = new Color(255, 240, 160);
        fx.endColor = new Color(255, 80, 20, 0);
        // At 60 particles a second living 1.4 s, about 84 exist at once, so this cap leaves room
        // to spare.
        fx.maxParticles = 200;
        fx.sortingOrder = 5;
        fx.sprite = Engine.Sprite.FromTexture(disc, 128);
        fxObj.SetActive(true);

        var mixer = new AudioMixer("host test");
        var sound = mixer.AddGroup("Sound", null);
        var audioObj = new SceneObject("tone");
        audioObj.SetActive(false);
        var tone = audioObj.AddComponent<AudioSource>();
        // No fade here: the clip loops, and a falling envelope would jump back to full level at
        // each repeat.
        tone.clip = Tone("tone 220 Hz", 220, 1f, 0.25f, fade: false);
        tone.loop = true;
        tone.volume = 0.5f;
        tone.outputAudioMixerGroup = sound;
        audioObj.AddComponent<Chirper>().chirp = Tone("chirp 880 Hz", 880, 0.15f, 0.4f, fade: true);
        audioObj.SetActive(true);

        // The argument is evaluated before the service is replaced, so TestUi receives the earlier
        // draw source, or null when there was none, and not itself.
        rt.SetService<IUiDrawSource>(new TestUi(rt.GetService<IUiDrawSource>()));
        return new HostTestScene();
    }

    /// <summary>
    /// This helper has the same name as the engine's type, which is why Build writes Engine.Sprite
    /// for the static calls.
    /// </summary>
    private static SpriteRenderer Sprite(string name, Sprite sprite, Vector2 position, int order)
    {
        var o = new SceneObject(name);
        o.transform.position = position;
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        return r;
    }

    private static Texture Checker(int size, Color a, Color b)
    {
        var t = new Texture("checker", size, size) { Smooth = false };
        // Cells are half the texture wide, and an even sum of cell indices takes the first colour.
        // With size 64, pixel (40, 10) gives 1 + 0 = 1, so colour b. A size below 2 would divide
        // by zero.
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                Put(t, x, y, ((x / (size / 2)) + (y / (size / 2))) % 2 == 0 ? a : b);
        return t;
    }

    private static Texture Disc(int size, Color c)
    {
        var t = new Texture("disc", size, size);
        var r = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Distance from the pixel's centre, hence the 0.5, to the middle of the disc.
                var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                // Gives a soft edge one pixel wide. With size 128 the radius is 64: a distance of
                // 63.5 gives 0.5 and a stored alpha of 127, while 63 or less is opaque.
                var a = Math.Clamp(r - d, 0f, 1f);
                Put(t, x, y, new Color(c.R, c.G, c.B, (byte)(a * 255)));
            }
        return t;
    }

    /// <summary>An arrow pointing right with a notch on its upper side, so a flip or a turn shows.</summary>
    private static Texture Arrow(int size)
    {
        var t = new Texture("arrow", size, size);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var u = (float)x / size;
                var v = (float)y / size; // 0 at the top
                var inShaft = u < 0.6f && v > 0.4f && v < 0.6f;
                // The head is widest at u = 0.6, reaching 0.48 to either side of the middle line,
                // and narrows to a point at u = 1. Pixels outside every shape are not written.
                var inHead = u >= 0.6f && MathF.Abs(v - 0.5f) < (1 - u) * 1.2f;
                var notch = u > 0.1f && u < 0.25f && v > 0.25f && v <= 0.4f;
                if (inShaft || inHead) Put(t, x, y, new Color(30, 30, 120));
                else if (notch) Put(t, x, y, new Color(220, 40, 40));
            }
        return t;
    }

    private static Texture Panel(int size, int border)
    {
        var t = new Texture("panel", size, size);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // With size 48 and border 12 this leaves a middle of 24 by 24 pixels, painted
                // slightly transparent so that what lies behind shows through.
                var edge = x < border || y < border || x >= size - border || y >= size - border;
                Put(t, x, y, edge ? new Color(60, 40, 20) : new Color(240, 220, 180, 220));
            }
        return t;
    }

    private static void Put(Texture t, int x, int y, Color c)
    {
        // Four bytes a pixel, row after row: in a texture 64 wide, pixel (2, 1) starts at 66 * 4 =
        // 264. An x beyond the width lands in the next row instead of failing.
        var i = (y * t.Width + x) * 4;
        t.Pixels[i] = c.R;
        t.Pixels[i + 1] = c.G;
        t.Pixels[i + 2] = c.B;
        t.Pixels[i + 3] = c.A;
    }

    /// <summary>A sine tone; a whole number of periods so it loops without a click.</summary>
    private static AudioClip Tone(string name, float hz, float seconds, float amplitude, bool fade)
    {
        const int rate = 44100;
        // Rounds to whole periods first, then converts to samples: 1 s at 220 Hz gives 220 periods
        // and 44100 samples. A duration under half a period rounds to an empty clip.
        var n = (int)(MathF.Round(seconds * hz) / hz * rate);
        var data = new float[n];
        for (var i = 0; i < n; i++)
        {
            // The fade falls in a straight line from 1 to almost 0, so a clip played once ends
            // without a click.
            var env = fade ? 1f - (float)i / n : 1f;
            data[i] = amplitude * env * MathF.Sin(MathF.Tau * hz * i / rate);
        }
        return new AudioClip(name, data, rate);
    }

    /// <summary>
    /// Nothing is undone here: the objects and the UI wrapper stay with the runtime, which GameHost
    /// disposes right afterwards.
    /// </summary>
    public void Dispose() { }

    private sealed class Spin : Component
    {
        /// <summary>
        /// Scaling by the frame time keeps the speed independent of the frame rate; at 40 frames a
        /// second each frame adds 2.25.
        /// </summary>
        protected override void OnFrame() => transform.localRotation += 90 * Time.deltaTime;
    }

    private sealed class Chirper : Component
    {
        public AudioClip? chirp;
        private float _next = 0.5f;

        protected override void OnFrame()
        {
            if (Time.time < _next) return;
            // Steps from the due time, not from now, so late frames do not add up: 0.5, 1.5, 2.5.
            // After a long gap it catches up with one chirp a frame.
            _next += 1f;
            GetComponent<AudioSource>()?.PlayOneShot(chirp);
        }
    }

    /// <summary>The game's UI (when there is one), then a strip across the top and a bar clipped to half its length, in screen pixels.</summary>
    private sealed class TestUi(IUiDrawSource? game) : IUiDrawSource
    {
        public void Fill(DrawList list, Point screen)
        {
            // Drawn first, so that the strip and the bar come out on top of it.
            game?.Fill(list, screen);
            list.AddRect(Texture.White, new Vector2(0, 0), new Vector2(screen.X, 48), new Vector4(0, 0, 1, 1), new Color(0, 0, 0, 160));
            // The clip spans x 16 to 216 and the bar 16 to 416, so only its left half may show. It
            // must be popped before the corner square, which lies outside it.
            list.PushClip(new Rectangle(16, 8, 200, 32));
            list.AddRect(Texture.White, new Vector2(16, 12), new Vector2(400, 24), new Vector4(0, 0, 1, 1), new Color(255, 200, 0));
            list.PopClip();
            // Ends 8 pixels from the right and bottom edges, so a wrong screen size shows at once.
            list.AddRect(Texture.White, new Vector2(screen.X - 40, screen.Y - 40), new Vector2(32, 32), new Vector4(0, 0, 1, 1), Color.Magenta);
        }
    }
}
