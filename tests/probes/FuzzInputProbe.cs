/*
 * Plays scenes 1 to 5 in turn without a display, with a fresh engine for each run of up to 20,000
 * frames. Each frame sets random touches, mouse and keys, runs the host once, then checks the
 * transforms of the main camera and of the object tagged "Player". The input draws come from one
 * seeded Random, so the same seed repeats them; adding or reordering a draw changes all that
 * follow.
 */
#:project ../../src/Hardpoint.Game/Hardpoint.Game.csproj
// Random device input into missions, NaN and infinity included, run by hand:
//   dotnet run tests/probes/FuzzInputProbe.cs -- FRAMES [SEED]
// Counts exceptions and frames whose camera or player mech is not finite; exit 0 when both are 0.
using System.Numerics;
using Hardpoint.Game;
using Hardpoint.Platform;

long total = args.Length > 0 ? long.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 100_000;
int seed = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1;
var random = new Random(seed);
Key[] keys = Enum.GetValues<Key>();
// badReadings counts single coordinates, so one frame can add several.
long exceptions = 0, badFrames = 0, frames = 0, badReadings = 0;
const int FramesPerRun = 20_000;

// Of 200 rolls three give a non-finite value and one gives plus or minus 1e9. The rest fall from
// 10% below zero to 10% past the size: -100 to 1100 for a size of 1000.
float Coordinate(float size)
{
    int roll = random.Next(200);
    if (roll == 0) { badReadings++; return float.NaN; }
    if (roll == 1) { badReadings++; return float.PositiveInfinity; }
    if (roll == 2) { badReadings++; return float.NegativeInfinity; }
    if (roll == 3) return random.Next(2) == 0 ? -1e9f : 1e9f;
    return (float)(random.NextDouble() * size * 1.2 - size * 0.1);
}

static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
static bool FiniteQ(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

for (int run = 0; frames < total; run++)
{
    // The run number goes into the engine seed, so runs of one scene differ: seed 1 gives 1000 for
    // run 0 and 1005 for run 5, both on scene 1.
    var options = GameSetup.Options(null, (ulong)(seed * 1000 + run));
    options.LogOutput = null;
    var engine = GameSetup.CreateEngine(options);
    engine.Prefs.SetFloat("Sensitivity", 2f);
    engine.Scenes.LoadSceneNow(1 + run % 5);
    var host = new HeadlessHost(engine);
    var input = engine.Input;
    for (int f = 0; f < FramesPerRun && frames < total; f++, frames++)
    {
        float w = engine.Screen.Width, h = engine.Screen.Height;
        int fingers = random.Next(4);
        for (int id = 0; id < 3; id++)
        {
            // Ids below the drawn count are held and the others lifted, so fingers land, jump and
            // leave at random between frames.
            if (id < fingers) input.SetTouch(id, new Vector2(Coordinate(w), Coordinate(h)));
            else input.RemoveTouch(id);
        }
        input.SetMouse(new Vector2(Coordinate(w), Coordinate(h)), random.Next(3) == 0, random.Next(8) == 0);
        if (random.Next(4) == 0) input.AddMouseDelta(new Vector2(Coordinate(50), Coordinate(50)));
        for (int k = 0; k < 3; k++) input.SetKey(keys[random.Next(keys.Length)], random.Next(2) == 0);
        // After an exception the same engine carries on, and the transforms are still checked, so
        // one frame can count in both totals.
        try
        {
            host.RunFrame();
        }
        catch (Exception e)
        {
            exceptions++;
            if (exceptions <= 5) Console.WriteLine($"frame {frames}: {e.GetType().Name}: {e.Message}");
        }
        var cam = engine.Cameras.Main;
        var mech = engine.FindWithTag("Player");
        // A missing camera or mech passes; only one that exists with a non-finite position or
        // rotation is bad.
        bool ok = (cam == null || (Finite(cam.Transform.Position) && FiniteQ(cam.Transform.Rotation)))
            && (mech == null || (Finite(mech.Transform.Position) && FiniteQ(mech.Transform.Rotation)));
        if (!ok)
        {
            badFrames++;
            if (badFrames <= 5) Console.WriteLine($"frame {frames}: camera {cam?.Transform.Position} mech {mech?.Transform.Position}");
        }
    }
}
Console.WriteLine($"{frames} fuzzed frames over missions 1-5 ({badReadings} NaN or infinite readings): {exceptions} exceptions, {badFrames} frames with a non-finite camera or mech");
return exceptions == 0 && badFrames == 0 ? 0 : 1;
