using System.Diagnostics;
using System.Globalization;
using MotoKestrel.Engine;
using MotoKestrel.Game;

// Cost of one physics step of a race: the main world with the sandbox track and 5 bikes (the
// testbed's autopilot pack, ScriptedRides.AutopilotPack), the
// riders' world with their 5 ragdolls stepped 8 times, and the game's per-step work (controllers,
// rider simulators, autopilots). Every bike is ridden by the autopilot so the scene stays busy.
// Run: dotnet run -c Release --project bench/PhysicsStep [-- steps]
var steps = args.Length > 0 && char.IsDigit(args[0][0]) ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1500;
Log.ToConsole = false;
var data = FindData();
using var rt = new Runtime(data);
rt.Prefs = Preferences.InMemory();
rt.Time.fixedDeltaTime = 0.02f;
var run = Sandbox.Build(rt, new GameOptions { Autopilot = true });
ScriptedRides.AutopilotPack(run, bikes: 5);
var main = rt.ActiveScene.Physics;
var riders = PhysicPlayerSimulator.Instance!.physicsPlayer!;

// Warm up: starts, JIT, the first contacts.
for (var i = 0; i < 200; i++) rt.Frame(0.02);
Console.WriteLine($"main world: {main.bodyCount} bodies, {main.jointCount} joints; riders' world: {riders.bodyCount} bodies, {riders.jointCount} joints");

// 1. A whole engine frame holding exactly one physics step (worlds plus every per-step handler).
var frames = new double[steps];
var sw = new Stopwatch();
long Solver() => main.SolverAllocatedBytes + riders.SolverAllocatedBytes;
var before = GC.GetAllocatedBytesForCurrentThread();
var solverBefore = Solver();
var mainBefore = main.SolverAllocatedBytes;
for (var i = 0; i < steps; i++)
{
    sw.Restart();
    rt.Frame(0.02);
    frames[i] = sw.Elapsed.TotalMilliseconds;
}
var frameBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)steps;
var frameSolver = (Solver() - solverBefore) / (double)steps;
var mainSolver = (main.SolverAllocatedBytes - mainBefore) / (double)steps;

var crashesInRace = run.crashes;

// 2. The two worlds alone, as the steppers run them (last: without the game code the riders fall
// behind their bikes, which is harmless here but would spoil the figures above).
var worlds = new double[steps];
before = GC.GetAllocatedBytesForCurrentThread();
solverBefore = Solver();
for (var i = 0; i < steps; i++)
{
    sw.Restart();
    main.Step(0.02f);
    for (var k = 0; k < PhysicPlayerSimulator.SubSteps; k++) riders.Step(0.01f);
    worlds[i] = sw.Elapsed.TotalMilliseconds;
}
var worldBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)steps;
var worldSolver = (Solver() - solverBefore) / (double)steps;

Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"worlds only:   median {Median(worlds):0.000} ms  p95 {P(worlds, 0.95):0.000} ms  {worldBytes:0.0} bytes/step, of which the physics library's solver {worldSolver:0.0}"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"whole step:    median {Median(frames):0.000} ms  p95 {P(frames, 0.95):0.000} ms  {frameBytes:0.0} bytes/step, of which the physics library's solver {frameSolver:0.0}"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"solver bytes per step in the race: main world {mainSolver:0.0}, riders' world {frameSolver - mainSolver:0.0} ({riders.velocityIterations} velocity and {riders.positionIterations} position passes per sub-step)"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"crashes during the measured race steps: {crashesInRace}"));

static double Median(double[] a) => P(a, 0.5);
static double P(double[] a, double q)
{
    var s = (double[])a.Clone();
    Array.Sort(s);
    return s[Math.Clamp((int)(q * (s.Length - 1)), 0, s.Length - 1)];
}

static string FindData()
{
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "MotoKestrel.slnx"))) return Path.Combine(d.FullName, "data");
    return "data";
}
