/*
 * Steps a seeded physics scene and folds the state of its moving bodies into one running hash, so
 * that the output of two runs can be compared line by line. The scene is built first, with its
 * random values drawn in a fixed order, and the loop then moves the platforms, kicks the player
 * and steps the engine. The hash is not reset between lines, so a difference carries over into
 * later ones.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;

// Runs a scripted physics scene and prints a hash of the bits of every body's position, rotation and
// velocity after each second, and at the end. Two runs with the same seed must print the same lines.
if (args.Length != 2 || !ulong.TryParse(args[0], out var seed) || !int.TryParse(args[1], out var frames) || frames < 1)
{
    Console.Error.WriteLine("usage: Vantrel.PhysicsProbe SEED FRAMES");
    return 2;
}
using var engine = new GameEngine(new EngineOptions { FixedFrameTime = true, Seed = seed });
var physics = engine.GetSystem<PhysicsSystem>();
physics.Gravity = new Vector3(0, -9.80665f, 0);

GameObject Box(Vector3 p, Vector3 size, bool body, bool kinematic = false, bool trigger = false)
{
    var go = new GameObject("box");
    go.Transform.Position = p;
    var c = go.AddComponent<BoxCollider>();
    c.Size = size;
    c.IsTrigger = trigger;
    if (body)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
    }
    return go;
}

// A height of 1 centred on -0.5 puts the floor's top at Y 0. The walls' inner faces stand at X
// -11.5 and 11.5, outside the -8 to 8 where the boxes start.
Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 6), false);
Box(new Vector3(-12, 10, 0), new Vector3(1, 20, 6), false);
Box(new Vector3(12, 10, 0), new Vector3(1, 20, 6), false);
var bodies = new List<Rigidbody>();
for (var i = 0; i < 30; i++)
{
    // The order of the random calls is part of the result: swapping two of them gives another
    // scene for the same seed.
    var go = Box(new Vector3(Rng.Range(-8f, 8f), 1 + i * 1.2f, Rng.Range(-1f, 1f)), new Vector3(Rng.Range(0.4f, 1.2f), 0.6f, 0.8f), true);
    go.Transform.EulerAngles = new Vector3(0, Rng.Range(0f, 90f), Rng.Range(-20f, 20f));
    bodies.Add(go.GetComponent<Rigidbody>()!);
}
var platforms = new List<GameObject>();
for (var i = 0; i < 4; i++) platforms.Add(Box(new Vector3(-6 + 4 * i, 3 + i, 0), new Vector3(2, 0.3f, 2), true, kinematic: true));
var player = Box(new Vector3(0, 1, 0), new Vector3(0.5f, 1, 0.5f), true).GetComponent<Rigidbody>()!;
player.FreezeRotation = true;
// Without sleep the player stays simulated between the kicks, which come every 45 frames.
player.CanSleep = false;
player.CollisionDetectionMode = CollisionDetectionMode.Continuous;
bodies.Add(player);
Box(new Vector3(0, 4, 0), new Vector3(3, 1, 3), false, trigger: true);

// Start value of 64-bit FNV-1a; Mix applies its XOR and multiply steps to one byte at a time,
// lowest byte first.
ulong hash = 14695981039346656037UL;
void Mix(float f)
{
    // Raw bits expose a difference in the last place that rounded decimals could hide; even 0 and
    // -0 count as different.
    var bits = BitConverter.SingleToUInt32Bits(f);
    for (var k = 0; k < 4; k++) { hash ^= (bits >> (8 * k)) & 0xFF; hash *= 1099511628211UL; }
}

for (var f = 1; f <= frames; f++)
{
    for (var i = 0; i < platforms.Count; i++)
        platforms[i].Transform.Position = new Vector3(-6 + 4 * i + 2 * MathF.Sin(f * 0.05f + i), 3 + i, 0);
    if (f % 45 == 0) player.Velocity = new Vector3(Rng.Range(-4f, 4f), Rng.Range(4f, 8f), 0);
    engine.Step();
    // The last frame is printed even off the 60-frame beat: 150 frames give lines at 60, 120 and
    // 150.
    if (f % 60 == 0 || f == frames)
    {
        foreach (var rb in bodies)
        {
            var p = rb.Position; var q = rb.Rotation; var v = rb.Velocity;
            Mix(p.X); Mix(p.Y); Mix(p.Z); Mix(q.X); Mix(q.Y); Mix(q.Z); Mix(q.W); Mix(v.X); Mix(v.Y); Mix(v.Z);
        }
        Console.WriteLine($"{f} {hash:X16}");
    }
}
return 0;
