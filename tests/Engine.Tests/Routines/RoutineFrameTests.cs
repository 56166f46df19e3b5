using Engine.Core;
using Engine.Hosting;
using Engine.Routines;
using Engine.Tweening;

namespace Engine.Tests.Routines;

/// <summary>
/// Which frame each step of a routine runs in: the first where it is started, every later one in
/// a later frame's routine pass, wherever in the frame it was started; a wait for the end of the
/// frame is the one step that comes back in the same frame.
/// </summary>
public sealed class RoutineFrameTests
{
    public enum Origin
    {
        Start,
        FixedUpdate,
        Update,
        LateUpdate,
        AnotherRoutine,
        TweenCallback,
        EndOfFrameRoutine,
    }

    // Started in frame 3; the steps' frames, the second step after a null or a wait for the end of the frame.
    [Theory]
    [InlineData(Origin.Start, false, new[] { 3, 4, 5, 6 })]
    [InlineData(Origin.FixedUpdate, false, new[] { 3, 4, 5, 6 })]
    [InlineData(Origin.Update, false, new[] { 3, 4, 5, 6 })]
    [InlineData(Origin.LateUpdate, false, new[] { 3, 4, 5, 6 })]
    [InlineData(Origin.AnotherRoutine, false, new[] { 3, 4, 5, 6 })]
    [InlineData(Origin.TweenCallback, false, new[] { 3, 4, 5, 6 })]
    [InlineData(Origin.EndOfFrameRoutine, false, new[] { 3, 4, 5, 6 })]
    [InlineData(Origin.Start, true, new[] { 3, 3, 4, 5 })]
    [InlineData(Origin.FixedUpdate, true, new[] { 3, 3, 4, 5 })]
    [InlineData(Origin.Update, true, new[] { 3, 3, 4, 5 })]
    [InlineData(Origin.AnotherRoutine, true, new[] { 3, 3, 4, 5 })]
    public void Each_step_after_the_first_waits_for_a_later_frame_wherever_the_routine_is_started(Origin origin, bool endOfFrame, int[] frames)
    {
        using var host = new HeadlessHost(frameSeconds: 0.03f);
        var starter = Starter.Make(origin, atFrame: 3, endOfFrame);

        host.Step(7);

        Assert.Equal(frames, starter.Steps);
    }

    /// <summary>Starts the recording routine from the chosen place in the given frame.</summary>
    private sealed class Starter : Component
    {
        private Origin _origin;
        private int _atFrame;
        private bool _endOfFrame;
        private bool _started;

        public List<int> Steps { get; } = [];

        private int Frame => Runtime.Clock.FrameCount;

        public static Starter Make(Origin origin, int atFrame, bool endOfFrame)
        {
            // Built inactive so the settings are in place before Awake; the Start case is made
            // active by a helper in the Update of the frame before, so its Start opens the chosen frame.
            var go = new GameObject("starter");
            go.SetActive(false);
            var starter = go.AddComponent<Starter>();
            (starter._origin, starter._atFrame, starter._endOfFrame) = (origin, atFrame, endOfFrame);
            if (origin == Origin.Start)
            {
                new GameObject("activator").AddComponent<Activator>().Target = (go, atFrame);
            }
            else
            {
                go.SetActive(true);
            }

            return starter;
        }

        protected internal override void Awake()
        {
            if (_origin is Origin.AnotherRoutine or Origin.EndOfFrameRoutine)
            {
                StartRoutine(Launcher());
            }
        }

        protected internal override void Start()
        {
            if (_origin == Origin.Start)
            {
                Begin();
            }
        }

        protected internal override void FixedUpdate()
        {
            if (_origin == Origin.FixedUpdate && Frame == _atFrame)
            {
                Begin();
            }
        }

        protected internal override void Update()
        {
            if (Frame != _atFrame)
            {
                return;
            }

            if (_origin == Origin.Update)
            {
                Begin();
            }
            else if (_origin == Origin.TweenCallback)
            {
                Sequence.Create().InsertCallback(0f, Begin);
            }
        }

        protected internal override void LateUpdate()
        {
            if (_origin == Origin.LateUpdate && Frame == _atFrame)
            {
                Begin();
            }
        }

        private void Begin()
        {
            if (!_started)
            {
                _started = true;
                StartRoutine(Record());
            }
        }

        private IEnumerator<object?> Launcher()
        {
            var wait = _origin == Origin.EndOfFrameRoutine ? WaitForEndOfFrame.Instance : null;
            while (Frame < _atFrame)
            {
                yield return wait;
            }

            Begin();
        }

        private IEnumerator<object?> Record()
        {
            Steps.Add(Frame);
            yield return _endOfFrame ? WaitForEndOfFrame.Instance : null;
            Steps.Add(Frame);
            yield return null;
            Steps.Add(Frame);
            yield return null;
            Steps.Add(Frame);
        }
    }

    /// <summary>Activates an object in a frame's Update, so that its Start runs in the next frame's start pass.</summary>
    private sealed class Activator : Component
    {
        public (GameObject Object, int Frame) Target { get; set; }

        protected internal override void Update()
        {
            if (Runtime.Clock.FrameCount == Target.Frame - 1)
            {
                Target.Object.SetActive(true);
            }
        }
    }
}
