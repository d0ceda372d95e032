/*
 * Pairs each preset name with a method that renders it in one table, from which come the lookup
 * behind Create and TryCreate, the list of names and the registrations in SoundRecipes. AddTo
 * registers first and then adds clips that carry just a name, so rendering waits until a sound is
 * needed. The Make methods below fill a float buffer sample by sample from fresh oscillators,
 * filters and fixed-seed noise, and end in OneShot or Loop, which set the peak and treat the
 * edges. Oscillators and filters carry state from one sample to the next, so each render loop must
 * run in order and feed each of them once per sample.
 */
using System.Diagnostics.CodeAnalysis;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Audio.Synthesis;
using Morphstrike.Platform.Content;

namespace Morphstrike.Content;

/// <summary>
/// The game's sounds, synthesised in code by name: short and punchy one-shots and seamless loops,
/// balanced by their peak levels so no one sound dominates. Synthesis is deterministic (fixed-seed
/// noise), so a preset is the same clip on every run.
/// </summary>
public static partial class AudioPresets
{
    /// <summary>
    /// Times and pitches below are given in seconds and hertz, so they hold at another rate, but
    /// the random pops and bubbles are drawn per sample: doubling the rate would double how often
    /// they occur. At 22050 nothing above 11025 Hz can be represented.
    /// </summary>
    public const int SampleRate = 22050;

    /// <summary>
    /// These strings are the keys of the recipe lookup and are also stored in a clip's preset
    /// field, which scenes save, so changing a value breaks saved references even though the code
    /// still compiles. They are compared ordinally, so case matters.
    /// </summary>
    public const string Click = "click";
    public const string TypewriterTick = "typewriter-tick";
    public const string Gunfire = "gunfire";
    public const string MissileLaunch = "missile-launch";
    public const string Explosion = "explosion";
    public const string EngineLoop = "engine-loop";
    public const string SwimLoop = "swim-loop";
    public const string Jet = "jet";
    public const string Splash = "splash";
    public const string FootStep = "foot-step";
    public const string ShoeStep = "shoe-step";
    public const string Punch = "punch";
    public const string Kick = "kick";
    public const string Stomp = "stomp";
    public const string Scream = "scream";
    public const string Death = "death";
    public const string Transformation = "transformation";
    public const string WinJingle = "win-jingle";
    public const string LoseJingle = "lose-jingle";
    public const string Coin = "coin";
    public const string Upgrade = "upgrade";
    public const string Refused = "refused";

    /// <summary>
    /// Short alias for the rate, which nearly every oscillator, filter and clip construction below
    /// needs.
    /// </summary>
    private const int Sr = SampleRate;

    /// <summary>
    /// A new sound needs a row here, since a Make method without one can't be reached by name. Rows
    /// hold method references, so building the table renders nothing. It must stay above Recipes
    /// and Names: static initialisers run in textual order, and those two would otherwise read a
    /// null table.
    /// </summary>
    private static readonly (string Name, Func<AudioClip> Make)[] Table =
    [
        (Click, MakeClick),
        (TypewriterTick, MakeTypewriterTick),
        (Gunfire, MakeGunfire),
        (MissileLaunch, MakeMissileLaunch),
        (Explosion, MakeExplosion),
        (EngineLoop, MakeEngineLoop),
        (SwimLoop, MakeSwimLoop),
        (Jet, MakeJet),
        (Splash, MakeSplash),
        (FootStep, MakeFootStep),
        (ShoeStep, MakeShoeStep),
        (Punch, MakePunch),
        (Kick, MakeKick),
        (Stomp, MakeStomp),
        (Scream, MakeScream),
        (Death, MakeDeath),
        (Transformation, MakeTransformation),
        (WinJingle, MakeWinJingle),
        (LoseJingle, MakeLoseJingle),
        (Coin, MakeCoin),
        (Upgrade, MakeUpgrade),
        (Refused, MakeRefused),
        (MenuMusic, MakeMenuMusic),
        (VelmoraMusic, MakeVelmoraMusic),
        (QuorixanMusic, MakeQuorixanMusic),
    ];

    /// <summary>
    /// How many voices of a sound may play at once before the oldest gives way: rapid fire and
    /// blasts would otherwise pile dozens of copies of one sound over everything else. Footsteps have
    /// none: they are soft, and every walker on screen should be heard stepping.
    /// </summary>
    private static readonly (string Name, int Voices)[] VoiceLimits =
    [
        (Gunfire, 6),
        (MissileLaunch, 4),
        (Explosion, 4),
        (Splash, 3),
        (Punch, 3),
        (Kick, 3),
        (Stomp, 2),
        (Scream, 3),
        (Death, 3),
    ];

    /// <summary>
    /// Gives Create, TryCreate and Contains a lookup by name instead of a scan. ToDictionary throws
    /// on a duplicate key, so two rows with the same name would fail the type's initialisation and
    /// make the whole class unusable.
    /// </summary>
    private static readonly Dictionary<string, Func<AudioClip>> Recipes =
        Table.ToDictionary(entry => entry.Name, entry => entry.Make, StringComparer.Ordinal);

    /// <summary>Every preset name, in a fixed order.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.AsReadOnly(Table.Select(entry => entry.Name).ToArray());

    /// <summary>
    /// The dictionary throws on a null key, so unlike TryCreate this needs a non-null name.
    /// </summary>
    public static bool Contains(string name) => Recipes.ContainsKey(name);

    /// <summary>Registers every preset as a sound recipe, so a clip that names one is made from it.</summary>
    public static void Register()
    {
        // Passes the method itself, not a finished clip, so registering costs no synthesis.
        foreach (var (name, make) in Table)
        {
            SoundRecipes.Register(name, make);
        }

        // Sounds missing from VoiceLimits get no call here, which leaves them without a limit of
        // their own.
        foreach (var (name, voices) in VoiceLimits)
        {
            SoundRecipes.SetVoiceLimit(name, voices);
        }
    }

    /// <summary>The most voices of the named preset that play at once, 0 when it has no limit.</summary>
    public static int VoiceLimitOf(string name)
    {
        // A plain scan is enough for so short a list. The comparison is ordinal, like the recipe
        // lookup.
        foreach (var (limited, voices) in VoiceLimits)
        {
            if (limited == name)
            {
                return voices;
            }
        }

        // Reached for presets with no row in VoiceLimits and equally for unknown or null names, so
        // 0 doesn't prove that the preset exists; ask Contains for that.
        return 0;
    }

    /// <summary>
    /// Registers the presets and makes each a built-in asset, so scenes refer to it as "AudioClip/name"
    /// and share one clip. The clips name their preset only: each is synthesised when something first
    /// plays or reads it, so a start pays for no sound it does not use.
    /// </summary>
    public static void AddTo(AssetLibrary library)
    {
        // Checked before Register, so a null library fails without touching the recipes.
        ArgumentNullException.ThrowIfNull(library);
        // Comes before the clips are added, so a clip that is played or read straight away already
        // finds the recipe its preset names.
        Register();
        foreach (var name in Names)
        {
            // The same string serves as asset name and preset: the first is what scenes refer to,
            // the second picks the recipe.
            library.Add(new AudioClip { name = name, preset = name });
        }
    }

    /// <summary>Synthesises a fresh clip; callers that play a preset often should keep the clip.</summary>
    public static AudioClip Create(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!Recipes.TryGetValue(name, out var recipe))
        {
            // Lists the known names, so a misspelt preset can be corrected from the message alone.
            throw new ArgumentException($"Unknown audio preset '{name}'. Known presets: {string.Join(", ", Names)}.", nameof(name));
        }

        // Runs the recipe on every call with no cache here; just the music recipes reuse samples,
        // through their Lazy songs.
        return Named(name, recipe());
    }

    /// <summary>
    /// The variant for names that may be absent or unknown: both give false and a null clip, where
    /// Create throws. An exception raised while rendering still passes through.
    /// </summary>
    public static bool TryCreate(string name, [NotNullWhen(true)] out AudioClip? clip)
    {
        // The null test comes first because TryGetValue throws on a null key. The recipe runs only
        // on the branch where the lookup succeeded.
        clip = name is not null && Recipes.TryGetValue(name, out var recipe) ? Named(name, recipe()) : null;
        return clip is not null;
    }

    /// <summary>Records the preset on the clip, so a scene that uses it saves the name, not the samples.</summary>
    private static AudioClip Named(string name, AudioClip clip)
    {
        clip.preset = name;
        return clip;
    }

    /// <summary>
    /// A falling sine gives the click its body, and noise above about 3 kHz gives it the snap at
    /// the front. The snap's envelope is a fifth as long as the body's (6 ms against 30 ms), so the
    /// end of the sound is tone alone.
    /// </summary>
    private static AudioClip MakeClick()
    {
        var n = Frames(0.045f);
        var buffer = new float[n];
        var noise = new NoiseSource(11);
        var tone = new Oscillator(Sr);
        var hp = new StateVariableFilter(Sr, 3000f);
        var body = Envelope.Percussive(0.0015f, 0.03f);
        var snap = Envelope.Percussive(0.0015f, 0.006f);
        for (var i = 0; i < n; i++)
        {
            var t = T(i);
            hp.Process(noise.Next());
            var pitch = Glide(1900f, 1100f, t / 0.03f);
            buffer[i] = (tone.Sine(pitch) * body.At(t) * 0.7f) + (hp.High * snap.At(t) * 0.6f);
        }

        return OneShot(Click, buffer, 0.45f);
    }

    /// <summary>
    /// One envelope shapes both the band of noise and the steady 950 Hz tone, so they fade as a
    /// single tick. Its peak of 0.22 is about half that of Click.
    /// </summary>
    private static AudioClip MakeTypewriterTick()
    {
        var n = Frames(0.03f);
        var buffer = new float[n];
        var noise = new NoiseSource(23);
        var bp = new StateVariableFilter(Sr, 3600f, 2.5f);
        var tone = new Oscillator(Sr);
        var env = Envelope.Percussive(0.0006f, 0.018f);
        for (var i = 0; i < n; i++)
        {
            var t = T(i);
            bp.Process(noise.Next());
            buffer[i] = ((bp.Band * 0.8f) + (tone.Sine(950f) * 0.25f)) * env.At(t);
        }

        // Soft on purpose: it repeats fifty times a second while text is typed.
        return OneShot(TypewriterTick, buffer, 0.22f);
    }

    /// <summary>
    /// Three layers, each with its own envelope: a very short high crack, a longer body of noise
    /// that darkens, and a low thump falling from 160 to 55 Hz.
    /// </summary>
    private static AudioClip MakeGunfire()
    {
        var n = Frames(0.32f);
        var buffer = new float[n];
        var noise = new NoiseSource(37);
        var crackFilter = new StateVariableFilter(Sr, 4000f);
        var bodyFilter = new StateVariableFilter(Sr, 6000f, 0.8f);
        var thump = new Oscillator(Sr);
        var crack = Envelope.Percussive(0.0004f, 0.012f);
        var body = Envelope.Percussive(0.001f, 0.22f);
        var low = Envelope.Percussive(0.002f, 0.09f);
        for (var i = 0; i < n; i++)
        {
            var t = T(i);
            // One noise value feeds both filters, so crack and body are parts of the same burst
            // rather than two separate noises.
            var white = noise.Next();
            crackFilter.Process(white);
            // The sweep is exponential: halfway, at 60 ms, the cutoff is the square root of 6500
            // times 500, about 1800 Hz, not the 3500 Hz of a straight line. Retuned before
            // Process, so the new cutoff applies to this sample.
            bodyFilter.Tune(Glide(6500f, 500f, t / 0.12f), 0.8f);
            bodyFilter.Process(white);
            var sample = (crackFilter.High * crack.At(t) * 0.9f)
                + (bodyFilter.Low * body.At(t) * 1.1f)
                + (thump.Sine(Glide(160f, 55f, t / 0.08f)) * low.At(t) * 0.7f);
            // The gain of 1.4 pushes the sum into the tanh curve, which keeps the result within -1
            // to 1 and thickens the attack. OneShot sets the final level, so this factor changes
            // the character more than the loudness.
            buffer[i] = SoftClip(sample * 1.4f);
        }

        return OneShot(Gunfire, buffer, 0.7f);
    }

    /// <summary>
    /// The swell is a product of two smooth steps: it rises over the first 0.25 s, holds at 1 until
    /// 0.35 s and reaches 0 at 1.3 s, the end of the buffer. At 0.825 s the second step is halfway,
    /// so the level is 0.5. Lengthening the sound means changing these times along with the buffer.
    /// </summary>
    private static AudioClip MakeMissileLaunch()
    {
        var n = Frames(1.3f);
        var buffer = new float[n];
        var noise = new NoiseSource(41);
        var whoosh = new StateVariableFilter(Sr, 400f, 1.6f);
        var rumbleFilter = new StateVariableFilter(Sr, 220f);
        var pop = Envelope.Percussive(0.001f, 0.06f);
        var popTone = new Oscillator(Sr);
        for (var i = 0; i < n; i++)
        {
            var t = T(i);
            var white = noise.Next();
            whoosh.Tune(Glide(350f, 2600f, t / 0.9f), 1.6f);
            whoosh.Process(white);
            rumbleFilter.Process(white);

            // The hiss swells as the motor catches, then recedes as the missile flies off.
            var swell = Smooth(t / 0.25f) * (1f - Smooth((t - 0.35f) / 0.95f));
            // The pop has its own envelope because the swell starts at zero and would mute the
            // moment of launch.
            var sample = (whoosh.Band * swell * 1.6f)
                + (rumbleFilter.Low * swell * 2.2f)
                + (popTone.Sine(Glide(120f, 60f, t / 0.06f)) * pop.At(t) * 0.8f);
            buffer[i] = sample;
        }

        return OneShot(MissileLaunch, buffer, 0.6f);
    }

    /// <summary>
    /// A sweeping noise blast, a sub-bass tone falling from 75 to 32 Hz and scattered debris are
    /// summed, then driven through SoftClip.
    /// </summary>
    private static AudioClip MakeExplosion()
    {
        var n = Frames(2.2f);
        var buffer = new float[n];
        var noise = new NoiseSource(53);
        // The debris has its own generator because it draws a varying count of values; sharing one
        // would make the blast's noise depend on when pops happen.
        var crackle = new NoiseSource(59);
        var boom = new StateVariableFilter(Sr, 1800f, 0.9f);
        var debris = new StateVariableFilter(Sr, 1400f, 2f);
        var sub = new Oscillator(Sr);
        var blast = new Envelope(0.004f, 0.5f, 0.35f, 0.1f, 1.5f);
        var subEnv = Envelope.Percussive(0.006f, 0.7f);
        for (var i = 0; i < n; i++)
        {
            var t = T(i);
            boom.Tune(Glide(2200f, 160f, t / 0.8f), 0.9f);
            boom.Process(noise.Next());

            // Sparse pops of falling debris, thinning out as the blast dies away.
            var pops = crackle.NextUnit() < 0.004f * (1f - Math.Min(t / 1.6f, 1f)) ? crackle.Next() * 3f : 0f;
            // A pop is a single non-zero sample, and the resonant filter turns it into a short
            // ring. With NextUnit uniform from 0 to 1, the 0.004 chance gives about 88 pops a
            // second at first, 44 at 0.8 s and none from 1.6 s. The filter must also run on the
            // zeros in between, or the rings would freeze.
            debris.Process(pops);
            var sample = (boom.Low * blast.At(t) * 2.4f)
                + (sub.Sine(Glide(75f, 32f, t / 0.9f)) * subEnv.At(t) * 0.9f)
                + (debris.Band * 0.35f);
            buffer[i] = SoftClip(sample * 1.3f);
        }

        return OneShot(Explosion, buffer, 0.85f);
    }

    /// <summary>
    /// Renders a little more than one loop; Loop then blends the surplus into the start. A changed
    /// pitch or length must keep a whole number of periods in the loop: here 56, 112 and 28 of them
    /// in 1 s.
    /// </summary>
    private static AudioClip MakeEngineLoop()
    {
        // 1 s of a 56 Hz engine with a 28 Hz firing throb: whole periods, so the tones join in phase.
        const float Seconds = 1f;
        var loopFrames = Frames(Seconds);
        var fadeFrames = Frames(0.12f);
        var rendered = new float[loopFrames + fadeFrames];
        var noise = new NoiseSource(61);
        var rumble = new StateVariableFilter(Sr, 300f, 1.2f);
        var tone = new Oscillator(Sr);
        var second = new Oscillator(Sr, 0.25);
        for (var i = 0; i < rendered.Length; i++)
        {
            var t = T(i);
            rumble.Process(noise.Next());
            var throb = 0.75f + (0.25f * MathF.Sin(2f * MathF.PI * 28f * t));
            var sample = (tone.Harmonics(56f, 14, 1.2f) * 0.8f) + (second.Harmonics(112f, 8, 1.6f, oddOnly: true) * 0.35f);
            rendered[i] = (sample * throb) + (rumble.Band * 0.9f);
        }

        // A linear fade suits the tones: the surplus repeats the opening in phase, so weights of
        // 0.5 and 0.5 add back to full level. Equal-power weights of about 0.71 each would swell
        // them to 1.41 in the middle of the fade.
        return Loop(EngineLoop, rendered, loopFrames, fadeFrames, equalPower: false, peak: 0.45f);
    }

    /// <summary>
    /// Filtered noise for the water with rising sine blips for the bubbles. Separate generators
    /// keep the water's noise the same whatever the bubbles draw.
    /// </summary>
    private static AudioClip MakeSwimLoop()
    {
        const float Seconds = 2f;
        var loopFrames = Frames(Seconds);
        var fadeFrames = Frames(0.3f);
        var rendered = new float[loopFrames + fadeFrames];
        var noise = new NoiseSource(67);
        var events = new NoiseSource(71);
        var water = new StateVariableFilter(Sr, 700f, 1.4f);
        var bubble = new Oscillator(Sr);
        // A negative start means that no bubble has sounded yet.
        var bubbleStart = -1f;
        var bubblePitch = 400f;
        for (var i = 0; i < rendered.Length; i++)
        {
            var t = T(i);

            // Strokes sweep the water filter twice a second (a whole number of sweeps in the loop).
            var stroke = 0.5f + (0.5f * MathF.Sin(2f * MathF.PI * 1f * t));
            // The stroke runs from 0 to 1 and back once a second, twice in the 2 s loop. Squaring
            // it keeps the cutoff low for longer: at 0.5 it is 675 Hz, against 450 Hz at the
            // bottom and 1350 Hz at the top.
            water.Tune(450f + (900f * stroke * stroke), 1.4f);
            water.Process(noise.Next());
            // Drawn once per sample, so 0.0009 means about 20 bubbles a second on average. There
            // is a single bubble voice, so a new one replaces whatever is still sounding.
            if (events.NextUnit() < 0.0009f)
            {
                bubbleStart = t;
                bubblePitch = 300f + (events.NextUnit() * 500f);
            }

            var bubbleSample = 0f;
            if (bubbleStart >= 0f)
            {
                var age = t - bubbleStart;
                // The pitch rises with the bubble's age: after 50 ms it is 1.6 times its starting
                // value.
                bubbleSample = bubble.Sine(bubblePitch * (1f + (age * 12f))) * Envelope.Percussive(0.002f, 0.06f).At(age);
            }

            rendered[i] = (water.Band * (0.6f + (0.6f * stroke))) + (bubbleSample * 0.35f);
        }

        // The noise in the surplus is unrelated to that at the start, so a linear fade would dip
        // in level halfway; equal-power weights keep the loudness even.
        return Loop(SwimLoop, rendered, loopFrames, fadeFrames, equalPower: true, peak: 0.4f);
    }

    /// <summary>
    /// Low roar and mid hiss come from the same noise, with two faint whines an octave apart on
    /// top.
    /// </summary>
    private static AudioClip MakeJet()
    {
        const float Seconds = 2f;
        var loopFrames = Frames(Seconds);
        var fadeFrames = Frames(0.25f);
        var rendered = new float[loopFrames + fadeFrames];
        var noise = new NoiseSource(73);
        var roar = new StateVariableFilter(Sr, 900f, 0.6f);
        var hiss = new StateVariableFilter(Sr, 4500f, 1.0f);
        var whine = new Oscillator(Sr);
        var whine2 = new Oscillator(Sr, 0.4);
        for (var i = 0; i < rendered.Length; i++)
        {
            var t = T(i);
            var white = noise.Next();
            roar.Process(white);
            hiss.Process(white);
            // The wobble moves the whines by 0.4 percent, 6 Hz either way at 1500 Hz. At 3 Hz it
            // completes six whole cycles in the 2 s loop, so it is at the same point on both sides
            // of the seam.
            var wobble = 1f + (0.004f * MathF.Sin(2f * MathF.PI * 3f * t));
            rendered[i] = (roar.Low * 1.3f) + (hiss.Band * 0.35f)
                + (whine.Sine(1500f * wobble) * 0.12f) + (whine2.Sine(3000f * wobble) * 0.05f);
        }

        return Loop(Jet, rendered, loopFrames, fadeFrames, equalPower: true, peak: 0.4f);
    }

    /// <summary>
    /// A burst of spray whose filter darkens from 3000 to 900 Hz over a fixed low body, followed by
    /// bubbles that outlast it.
    /// </summary>
    private static AudioClip MakeSplash()
    {
        var n = Frames(0.9f);
        var buffer = new float[n];
        var noise = new NoiseSource(79);
        var events = new NoiseSource(83);
        var spray = new StateVariableFilter(Sr, 1500f, 0.9f);
        var body = new StateVariableFilter(Sr, 350f, 1.0f);
        var bubble = new Oscillator(Sr);
        var env = new Envelope(0.008f, 0.12f, 0.3f, 0.05f, 0.55f);
        var bubbleStart = -1f;
        var bubblePitch = 500f;
        for (var i = 0; i < n; i++)
        {
            var t = T(i);
            var white = noise.Next();
            spray.Tune(Glide(3000f, 900f, t / 0.5f), 0.9f);
            spray.Process(white);
            body.Process(white);
            // No bubble starts in the first 80 ms, which leaves the impact to the spray. While t
            // is too small the chance isn't drawn at all, so moving this threshold shifts the
            // whole random sequence of bubbles.
            if (t > 0.08f && events.NextUnit() < 0.0012f)
            {
                bubbleStart = t;
                bubblePitch = 450f + (events.NextUnit() * 700f);
            }

            var bubbleSample = 0f;
            if (bubbleStart >= 0f)
            {
                var age = t - bubbleStart;
                bubbleSample = bubble.Sine(bubblePitch * (1f + (age * 10f))) * Envelope.Percussive(0.002f, 0.05f).At(age);
            }

            // The bubbles lie outside the main envelope, so they need their own fade, which
            // reaches 0 at 0.9 s. That number has to match the buffer's length: with a longer
            // buffer it would turn negative and make the bubbles grow again.
            buffer[i] = (((spray.Band * 1.2f) + (body.Band * 1.4f)) * env.At(t)) + (bubbleSample * 0.3f * (1f - (t / 0.9f)));
        }

        return OneShot(Splash, buffer, 0.55f);
    }

    /// <summary>
    /// A falling thud, a very short scuff of noise and a metallic ring, mixed without soft
    /// clipping.
    /// </summary>
    private static AudioClip MakeFootStep()
    {
        var n = Frames(0.2f);
        var buffer = new float[n];
        var noise = new NoiseSource(89);
        var scuff = new StateVariableFilter(Sr, 2500f, 1.0f);
        var thud = new Oscillator(Sr);
        var thudEnv = Envelope.Percussive(0.001f, 0.05f);
        var scuffEnv = Envelope.Percussive(0.0005f, 0.02f);

        // Inharmonic partials ringing briefly: the metal plate of a robot's foot.
        float[] partials = [523f, 1187f, 1731f, 2399f];
        // Matches partials by index, so both arrays need the same length. Higher partials die
        // sooner, which makes the ring mellow as it fades.
        float[] decays = [0.14f, 0.10f, 0.08f, 0.06f];
        // One oscillator per partial, because each keeps its own running phase.
        var rings = partials.Select(_ => new Oscillator(Sr)).ToArray();
        for (var i = 0; i < n; i++)
        {
            var t = T(i);
            scuff.Process(noise.Next());
            var clank = 0f;
            for (var p = 0; p < partials.Length; p++)
            {
                // Dividing by p + 1.5 weights the partials by about 0.67, 0.4, 0.29 and 0.22, so
                // the lowest leads.
                clank += rings[p].Sine(partials[p]) * Envelope.Percussive(0.0008f, decays[p]).At(t) / (p + 1.5f);
            }

            buffer[i] = (thud.Sine(Glide(120f, 55f, t / 0.05f)) * thudEnv.At(t) * 0.9f)
                + (scuff.Band * scuffEnv.At(t) * 0.7f)
                + (clank * 0.8f);
        }

        return OneShot(FootStep, buffer, 0.4f);
    }

    /// <summary>A person's step on paving: a soft heel thud and a short scuff of the sole, nothing that rings.</summary>
    private static AudioClip MakeShoeStep()
    {
        var n = Frames(0.14f);
        var buffer = new float[n];
        var noise = new NoiseSource(113);
        var scuff = new StateVariableFilter(Sr, 1400f, 0.8f);
        var heel = new Oscillator(Sr);
        var heelEnv = Envelope.Percussive(0.001f, 0.035f);
        var scuffEnv = Envelope.Percussive(0.004f, 0.05f);
        for (var i = 0; i < n; i++)
        {
            var t = T(i);
            scuff.Process(noise.Next());
            // The scuff is started 12 ms late so that the heel lands first. Until then its
            // envelope is asked for negative times, and the gap depends on it answering those with
            // silence.
            buffer[i] = (heel.Sine(Glide(180f, 90f, t / 0.04f)) * heelEnv.At(t) * 0.8f)
                + (scuff.Band * scuffEnv.At(t - 0.012f) * 0.9f);
        }

        return OneShot(ShoeStep, buffer, 0.2f);
    }

    /// <summary>
    /// The smack and the thump share the start, but the thump's envelope is over four times as
    /// long, so the hit ends as a low drop from 190 to 48 Hz.
    /// </summary>
    private static AudioClip MakePunch()
    {
        var n = Frames(0.25f);
        var buffer = new float[n];
        var noise = new NoiseSource(97);
        var smack = new StateVariableFilter(Sr, 1700f, 0.7f);
        var thump = new Oscillator(Sr);
        var smackEnv = Envelope.Percussive(0.0025f, 0.035f);
        var thumpEnv = Envelope.Percussive(0.002f, 0.16f);
        for (var i = 0; i < n; i++)
        {
            var t = T(i);
            smack.Process(noise.Next());
            // Takes the low and band outputs of one filter together, which keeps the weight of the
            // low noise and adds an edge around 1700 Hz.
            var sample = (((smack.Low * 1.6f) + (smack.Band * 1.2f)) * smackEnv.At(t))
                + (thump.Sine(Glide(190f, 48f, t / 0.12f)) * thumpEnv.At(t));
            buffer[i] = SoftClip(sample * 1.3f);
        }

        return OneShot(Punch, buffer, 0.62f);
    }

    private static AudioClip MakeKick()
    {
        var n = Frames(0.32f);
        var buffer = new float[n];
        var noise = new NoiseSource(101);
        var swish = new StateVariableFilter(Sr, 600f, 1.8f);
        var thump = new Oscillator(Sr);
        // The times add up to 0.07 s, the same as Impact, so the swish is over just as the blow
        // lands. Change the two together.
        var swishEnv = new Envelope(0.03f, 0f, 1f, 0f, 0.04f);
        var thumpEnv = Envelope.Percussive(0.002f, 0.2f);
        const float Impact = 0.07f;
        for (var i = 0; i < n; i++)
        {
            var t = T(i);

            // A swish of the leg, then the impact.
            swish.Tune(Glide(500f, 2200f, t / Impact), 1.8f);
            swish.Process(noise.Next());
            // Time measured from the blow, negative during the swish. Glide clamps, so the thump's
            // pitch waits at 150 Hz until then, while its envelope is relied on to keep it silent.
            var hit = t - Impact;
            var sample = (swish.Band * swishEnv.At(t) * 0.9f)
                + (thump.Sine(Glide(150f, 42f, hit / 0.14f)) * thumpEnv.At(hit) * 1.1f);
            buffer[i] = SoftClip(sample * 1.2f);
        }

        return OneShot(Kick, buffer, 0.62f);
    }

    /// <summary>
    /// The longest of the blows: a sub tone falling to 30 Hz, low rumble and a clang.
    /// </summary>
    private static AudioClip MakeStomp()
    {
        var n = Frames(0.65f);
        var buffer = new float[n];
        var noise = new NoiseSource(103);
        var rumble = new StateVariableFilter(Sr, 450f, 0.8f);
        var sub = new Oscillator(Sr);
        var clang = new Oscillator(Sr);
        var clang2 = new Oscillator(Sr);
        var subEnv = Envelope.Percussive(0.003f, 0.45f);
        var rumbleEnv = new Envelope(0.002f, 0.1f, 0.4f, 0.05f, 0.45f);
        var clangEnv = Envelope.Percussive(0.001f, 0.25f);
        for (var i = 0; i < n; i++)
        {
            var t = T(i);
            rumble.Process(noise.Next());
            // The clang's two tones, 311 and 743 Hz, are about 2.39 to 1; as that is no
            // whole-number ratio they don't merge into one note and sound like struck metal.
            var sample = (sub.Sine(Glide(95f, 30f, t / 0.35f)) * subEnv.At(t) * 1.1f)
                + (rumble.Low * rumbleEnv.At(t) * 2f)
                + (((clang.Sine(311f) * 0.6f) + (clang2.Sine(743f) * 0.4f)) * clangEnv.At(t) * 0.35f);
            buffer[i] = SoftClip(sample * 1.2f);
        }

        return OneShot(Stomp, buffer, 0.75f);
    }

    /// <summary>
    /// The pitch is two glides that meet at 880 Hz at 0.2 s, so it has no jump there. The second
    /// lasts 0.75 s, which ends it with the 0.95 s buffer.
    /// </summary>
    private static AudioClip MakeScream()
    {
        var n = Frames(0.95f);
        var buffer = new float[n];
        var env = new Envelope(0.04f, 0.15f, 0.8f, 0.45f, 0.3f);
        var pitch = (float t) => t < 0.2f ? Glide(520f, 880f, t / 0.2f) : Glide(880f, 640f, (t - 0.2f) / 0.75f);
        Voice(buffer, pitch, vibratoHz: 7f, vibratoDepth: 0.025f, env, formants: [(850f, 1f), (1300f, 0.7f), (2900f, 0.35f)], seed: 107, breath: 0.15f);
        return OneShot(Scream, buffer, 0.42f);
    }

    /// <summary>
    /// One long fall, exponential, passing about 157 Hz halfway. The envelope's times add up to
    /// 1.25 s, the length of both glide and buffer, so the voice fades out just as the pitch
    /// reaches bottom.
    /// </summary>
    private static AudioClip MakeDeath()
    {
        var n = Frames(1.25f);
        var buffer = new float[n];
        var env = new Envelope(0.05f, 0.25f, 0.7f, 0.4f, 0.55f);
        var pitch = (float t) => Glide(290f, 85f, t / 1.25f);
        Voice(buffer, pitch, vibratoHz: 5f, vibratoDepth: 0.03f, env, formants: [(600f, 1f), (1000f, 0.6f), (2500f, 0.2f)], seed: 109, breath: 0.25f);
        return OneShot(Death, buffer, 0.5f);
    }

    /// <summary>
    /// Two detuned rising tones and a sweeping whoosh share one envelope; a high ping marks the end
    /// of the climb.
    /// </summary>
    private static AudioClip MakeTransformation()
    {
        var n = Frames(1.5f);
        var buffer = new float[n];
        var noise = new NoiseSource(113);
        var whoosh = new StateVariableFilter(Sr, 500f, 1.4f);
        var main = new Oscillator(Sr);
        var detuned = new Oscillator(Sr, 0.3);
        var ping = new Oscillator(Sr);
        var env = new Envelope(0.05f, 0f, 1f, 1.05f, 0.25f);
        var pingEnv = Envelope.Percussive(0.002f, 0.3f);
        // Sets both the end of the climb and the start of the ping, so they stay together. The 1.5
        // s buffer leaves the ping 0.35 s to ring.
        const float Rise = 1.15f;
        for (var i = 0; i < n; i++)
        {
            var t = T(i);
            var progress = Math.Min(t / Rise, 1f);

            // A whine climbing three octaves, its vibrato quickening as it climbs.
            var vibrato = 1f + (0.01f + (0.02f * progress)) * MathF.Sin(2f * MathF.PI * (5f + (10f * progress)) * t);
            // From 200 to 1600 Hz is a factor of 8, and the exponential glide spends equal time on
            // each octave: 400 Hz comes at a third of the way.
            var f = Glide(200f, 1600f, progress) * vibrato;
            whoosh.Tune(Glide(400f, 4000f, progress), 1.4f);
            whoosh.Process(noise.Next());
            // The second tone is 0.7 percent sharp, so the two beat against each other, from about
            // 1.4 times a second at 200 Hz to 11 at 1600 Hz.
            var tone = (main.Harmonics(f, 6, 1.4f) * 0.7f) + (detuned.Harmonics(f * 1.007f, 6, 1.4f) * 0.5f);
            buffer[i] = ((tone + (whoosh.Band * 0.3f)) * env.At(t))
                + (ping.Sine(2093f) * pingEnv.At(t - Rise) * 0.5f);
        }

        return OneShot(Transformation, buffer, 0.5f);
    }

    /// <summary>
    /// Notes start 0.12 s apart but last 0.146 s, so each overlaps the next a little. The chord
    /// ends near 1.57 s, inside the 1.6 s buffer.
    /// </summary>
    private static AudioClip MakeWinJingle()
    {
        // C5 E5 G5 climbing to a held C major chord: bright, short, unmistakably good news.
        var n = Frames(1.6f);
        var buffer = new float[n];
        Note(buffer, 0.00f, 0.14f, [523.25f]);
        Note(buffer, 0.12f, 0.14f, [659.25f]);
        Note(buffer, 0.24f, 0.14f, [783.99f]);
        Note(buffer, 0.36f, 1.2f, [1046.5f, 783.99f, 659.25f, 523.25f]);
        return OneShot(WinJingle, buffer, 0.55f);
    }

    /// <summary>
    /// The first three notes leave gaps of 20 ms, and the last glides down from 329.63 to 293.66 Hz
    /// and ends at 1.86 s, before the buffer does.
    /// </summary>
    private static AudioClip MakeLoseJingle()
    {
        // Three falling steps and a long drooping last note.
        var n = Frames(1.9f);
        var buffer = new float[n];
        Brass(buffer, 0.00f, 0.3f, 392f, 392f);
        Brass(buffer, 0.32f, 0.3f, 370f, 370f);
        Brass(buffer, 0.64f, 0.3f, 349.23f, 349.23f);
        Brass(buffer, 0.96f, 0.9f, 329.63f, 293.66f);
        return OneShot(LoseJingle, buffer, 0.55f);
    }

    /// <summary>
    /// Two square-toned notes, a short one leading into a higher one that rings until about 0.44 s
    /// of the 0.45 s.
    /// </summary>
    private static AudioClip MakeCoin()
    {
        var n = Frames(0.45f);
        var buffer = new float[n];
        Note(buffer, 0.00f, 0.08f, [987.77f], square: true);
        Note(buffer, 0.07f, 0.36f, [1318.51f], square: true);
        return OneShot(Coin, buffer, 0.42f);
    }

    private static AudioClip MakeUpgrade()
    {
        var n = Frames(0.75f);
        var buffer = new float[n];
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f, 1318.51f];
        for (var k = 0; k < notes.Length; k++)
        {
            var last = k == notes.Length - 1;
            // Starts come every 65 ms while the early notes last about 96 ms, so they run
            // together. The fifth starts at 0.26 s and is held, ending near 0.69 s.
            Note(buffer, k * 0.065f, last ? 0.42f : 0.09f, [notes[k]], square: true);
        }

        return OneShot(Upgrade, buffer, 0.48f);
    }

    /// <summary>
    /// Two buzzes with about 50 ms of silence between them, the second lower and longer.
    /// </summary>
    private static AudioClip MakeRefused()
    {
        // A low two-note buzz, "uh-uh": dull, so it reads as "no" without being harsh.
        var n = Frames(0.42f);
        var buffer = new float[n];
        Buzz(buffer, 0.00f, 0.15f, 196f);
        Buzz(buffer, 0.2f, 0.2f, 147f);
        return OneShot(Refused, buffer, 0.36f);
    }

    /// <summary>A voiced cry: a harmonic source through resonant formant filters, with breath noise.</summary>
    private static void Voice(float[] buffer, Func<float, float> pitch, float vibratoHz, float vibratoDepth, Envelope env,
        (float Frequency, float Gain)[] formants, uint seed, float breath)
    {
        // The vibrato scales the frequency rather than adding to it, so it stays the same musical
        // width at any pitch: a depth of 0.025 at 880 Hz is 22 Hz either way.
        var source = new Oscillator(Sr);
        var noise = new NoiseSource(seed);
        // Formant frequencies stay put while the pitch moves, which is what makes the result sound
        // like a throat rather than a sliding tone. The filters line up with formants by index for
        // their gains.
        var filters = formants.Select(f => new StateVariableFilter(Sr, f.Frequency, 6f)).ToArray();
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = T(i);
            var f = pitch(t) * (1f + (vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * t)));
            var excitation = source.Harmonics(f, 30, 0.9f) + (noise.Next() * breath);
            var sample = 0f;
            for (var k = 0; k < filters.Length; k++)
            {
                filters[k].Process(excitation);
                sample += filters[k].Band * formants[k].Gain;
            }

            // Adds to what the buffer holds, so a caller wanting the voice alone passes a new,
            // zeroed one.
            buffer[i] += sample * env.At(t);
        }
    }

    /// <summary>A bell-like note (or chord) mixed in at <paramref name="start"/>.</summary>
    private static void Note(float[] buffer, float start, float length, float[] frequencies, bool square = false)
    {
        // Each frequency gets its own pair of oscillators, created per call, so each note starts
        // from a fresh phase.
        var oscillators = frequencies.Select(_ => new Oscillator(Sr)).ToArray();
        var shimmer = frequencies.Select(_ => new Oscillator(Sr)).ToArray();
        // The four times add up to length plus 6 ms, so a note runs slightly past the length asked
        // for.
        var env = new Envelope(0.006f, length * 0.3f, 0.55f, length * 0.2f, length * 0.5f);
        var from = Frames(start);
        // A note that would overrun is cut at the buffer's end without its release, and one
        // starting beyond it adds nothing. The start must not be negative, as it becomes an index.
        var to = Math.Min(buffer.Length, from + Frames(env.Duration));
        for (var i = from; i < to; i++)
        {
            var t = T(i - from);
            var sample = 0f;
            for (var k = 0; k < frequencies.Length; k++)
            {
                var f = frequencies[k];
                var tone = square ? oscillators[k].Harmonics(f, 5, 1f, oddOnly: true) : oscillators[k].Harmonics(f, 4, 2f);
                // The shimmer sits just above the octave. In the plain tone it beats slowly with
                // the second harmonic, about once in two seconds at 523.25 Hz; the square tone has
                // odd harmonics only, so there it adds the missing octave.
                sample += tone + (shimmer[k].Sine(f * 2.001f) * 0.25f);
            }

            // Dividing by the count keeps a chord about as loud as a single note. An empty list
            // would divide zero by zero and write NaN into the buffer.
            buffer[i] += sample / frequencies.Length * env.At(t);
        }
    }

    /// <summary>A muted brass note that may droop from one pitch to another, with a slow vibrato.</summary>
    private static void Brass(float[] buffer, float start, float length, float fromHz, float toHz)
    {
        var oscillator = new Oscillator(Sr);
        var filter = new StateVariableFilter(Sr, 1200f, 1.2f);
        // The times add up to exactly length: for 0.3 s they are 0.03, 0.08, 0.05 and 0.14. A
        // length under 0.25 would make the fourth argument negative.
        var env = new Envelope(0.03f, 0.08f, 0.8f, length - 0.25f, 0.14f);
        var from = Frames(start);
        var to = Math.Min(buffer.Length, from + Frames(env.Duration));
        for (var i = from; i < to; i++)
        {
            var t = T(i - from);
            var level = env.At(t);
            // The vibrato grows from nothing to 1.2 percent over the first 0.3 s, so the attack is
            // steady and short notes barely waver.
            var f = Glide(fromHz, toHz, t / length) * (1f + (0.012f * MathF.Sin(2f * MathF.PI * 5f * t) * MathF.Min(t / 0.3f, 1f)));

            // The filter opens with the envelope, the "wah" of a muted horn.
            filter.Tune(500f + (1800f * level), 1.2f);
            filter.Process(oscillator.Harmonics(f, 20, 1f));
            // The envelope level is used twice, for the cutoff and here for the volume, so a quiet
            // note is dull as well as soft. A level of 0.8 puts the cutoff at 1940 Hz.
            buffer[i] += filter.Low * level;
        }
    }

    /// <summary>
    /// A harsh tone of odd harmonics, dulled by a fixed low-pass filter and added to the buffer.
    /// </summary>
    private static void Buzz(float[] buffer, float start, float length, float frequency)
    {
        var oscillator = new Oscillator(Sr);
        var filter = new StateVariableFilter(Sr, 900f, 0.9f);
        // The times add up to length less 2 ms, and length must be over 0.07 to keep the fourth
        // argument positive.
        var env = new Envelope(0.008f, 0.03f, 0.8f, length - 0.07f, 0.03f);
        var from = Frames(start);
        var to = Math.Min(buffer.Length, from + Frames(env.Duration));
        for (var i = from; i < to; i++)
        {
            var t = T(i - from);
            filter.Process(oscillator.Harmonics(frequency, 12, 1f, oddOnly: true));
            buffer[i] += filter.Low * env.At(t);
        }
    }

    /// <summary>
    /// The last step of the one-shot sounds; it changes the buffer in place. The peak is the
    /// sound's level in the mix, whatever gains were used while rendering.
    /// </summary>
    private static AudioClip OneShot(string name, float[] buffer, float peak)
    {
        SampleTools.Normalize(buffer, peak);
        // Ramps of 0.5 ms in and 5 ms out remove the click of a waveform that starts or stops away
        // from zero. The start is kept that short so attacks stay sharp.
        SampleTools.FadeEdges(buffer, Frames(0.0005f), Frames(0.005f));
        return new AudioClip(name, Sr, buffer);
    }

    /// <summary>
    /// Expects rendered to hold loopFrames plus fadeFrames samples, the surplus being what is
    /// blended over the seam. It has no edge fade, since that would put a gap in the sound at each
    /// repeat.
    /// </summary>
    private static AudioClip Loop(string name, float[] rendered, int loopFrames, int fadeFrames, bool equalPower, float peak)
    {
        var loop = SampleTools.MakeSeamless(rendered, loopFrames, fadeFrames, equalPower);
        // Comes after the blend, because overlapping the two ends can change the highest peak.
        SampleTools.Normalize(loop, peak);
        return new AudioClip(name, Sr, loop, isLoopable: true);
    }

    /// <summary>
    /// Used for buffer lengths, note starts and fades alike, so equal times give equal frame
    /// counts.
    /// </summary>
    private static int Frames(float seconds) => SampleTools.Frames(seconds, Sr);

    /// <summary>
    /// The cast makes this a float division; with integers, times under a second would come out as
    /// 0. Frame 11025 is 0.5 s.
    /// </summary>
    private static float T(int frame) => (float)frame / Sr;

    /// <summary>Exponential glide from a to b as x goes 0..1 (held at the ends): pitch sweeps sound even this way.</summary>
    private static float Glide(float a, float b, float x) => a * MathF.Pow(b / a, Math.Clamp(x, 0f, 1f));

    /// <summary>
    /// An S-curve from 0 to 1, held outside that range, with no slope at either end, so swells
    /// start and stop without a corner. An input of 0.25 gives about 0.16 and 0.5 gives 0.5.
    /// </summary>
    private static float Smooth(float x)
    {
        var c = Math.Clamp(x, 0f, 1f);
        return c * c * (3f - (2f * c));
    }

    /// <summary>Rounds off the loudest peaks of the percussive sounds, which makes them denser and punchier.</summary>
    private static float SoftClip(float x) => MathF.Tanh(x);
}
