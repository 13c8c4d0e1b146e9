/*
 * Measures one runtime step over 1,000 objects that each turn an angle, the first 100 of them also
 * running an endless coroutine. Setup loads the scene and steps it 120 times, so the measured
 * Frame leaves out start-up work.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Deadlane.Engine.Core;
using Deadlane.Engine.Routines;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Bench;

/// <summary>One steady-state frame of a scene with 1,000 updating components and 100 running timed routines.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private GameRuntime runtime = null!;

    public sealed class Spinner : Component
    {
        public float Angle;
        protected override void OnUpdate() => Angle += 90f * Time.DeltaTime;
    }

    public sealed class Pulser : Component
    {
        /// <summary>
        /// One wait object per component is yielded again on every beat, so the loop creates no new
        /// one while frames are measured.
        /// </summary>
        private readonly WaitForSeconds wait = new(0.05f);
        public int Beats;

        protected override void OnStart() => StartRoutine(Beat());

        private IEnumerator Beat()
        {
            while (true)
            {
                Beats++;
                yield return wait;
                // Adds a one-frame yield after the timed wait, so both kinds of resumption are
                // exercised.
                yield return null;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        runtime = new GameRuntime(seed: 1);
        var scene = new Scene("Bench");
        for (int i = 0; i < 1000; i++)
        {
            var obj = new SceneObject($"spinner{i}");
            obj.AddComponent<Spinner>();
            if (i < 100) obj.AddComponent<Pulser>();
            scene.Add(obj);
        }
        runtime.Scenes.LoadNow(scene);
        for (int i = 0; i < 120; i++) runtime.Step(1f / 60f); // past every start and first allocation
    }

    [Benchmark]
    public void Frame() => runtime.Step(1f / 60f);
}
