/*
 * Checks the shared walking and timed-work states on a minimal character, frame by frame at 0.1 s.
 * Make builds a Walker whose machine holds one walking state and one progress state, both counting
 * their completions on the Walker. Frame steps the host and then the character's state machine, so
 * the tests can name the exact frame on which something happens. The constructor installs a static
 * current architecture that the progress tips rely on, and Dispose takes it away again after each
 * test.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using IdleGarrow.Shop;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Game.Tests.Shop.Floor;

public sealed class WalkAndProgressTests : IDisposable
{
    private readonly HeadlessHost host = new(0.1);
    private readonly Keelwork.Architecture arch = new();

    /// <summary>
    /// The host already exists here, since field initialisers run before the constructor body. The
    /// tip system and its templates must be in place before a progress state is entered, as the
    /// tests expect its tip right after the change.
    /// </summary>
    public WalkAndProgressTests()
    {
        Keelwork.Architecture.CurrentArchitecture = arch;
        arch.GetSystem<HostLoopSystem>();
        arch.RegisterSystem(new FloatTipSystem());
        FloatTipTemplates.FillPreloadStore();
    }

    public void Dispose()
    {
        Keelwork.Architecture.CurrentArchitecture = null;
        host.Dispose();
    }

    private sealed class Walker : NpcBase<Walker>
    {
        public int Arrivals;
        public int Finishes;
        public Walk? WalkState;
        public Work? WorkState;

        /// <summary>
        /// The machine and its two states are made once, on creation. Init adds none, so a
        /// character that is freed and set up again has to find these same states.
        /// </summary>
        protected override void OnCreate()
        {
            base.OnCreate();
            _stateMachine = new StatusMachine<Walker>();
            _stateMachine.AddState(WalkState = new Walk(this));
            _stateMachine.AddState(WorkState = new Work(this));
        }
    }

    private sealed class Walk(Walker owner) : CharacterToTargetLocationBase<Walker>(CharacterState.EmployeeToTargetLocation, owner)
    {
        public override void SetNextStateByTargetType()
        {
            base.SetNextStateByTargetType();
            CharacterController!.Arrivals++;
        }
    }

    private sealed class Work(Walker owner) : ProgressStatusBase<Walker>(CharacterState.EmployeeCollect, owner)
    {
        /// <summary>
        /// A negative value leaves the time from the arguments alone; zero or more replaces it.
        /// </summary>
        public float ShortenTo = -1;
        public ProgressTip? Tip => _progressTip;

        public override void OnEnter(in StateArgs args)
        {
            // The base enter runs first, so the shorter total overwrites a time that is already
            // set and the bar is already showing.
            base.OnEnter(args);
            if (ShortenTo >= 0)
                _progressTotalTime = ShortenTo;
        }

        /// <summary>
        /// Clearing the state here ends the work, so the finish is counted once and the bar is
        /// removed with the state.
        /// </summary>
        public override void ProgressFinish()
        {
            CharacterController!.Finishes++;
            CharacterController.ClearCurrentState();
        }
    }

    private static (Walker Walker, DirectWalkAgent Agent, Transform Model) Make(int pendingFrames = 0, float speed = 0f)
    {
        var go = new GameObject("walker");
        var agent = go.AddComponent<DirectWalkAgent>();
        agent.PendingFrames = pendingFrames;
        agent.Speed = speed;
        var model = new GameObject(CharacterBase.ModelNodeName);
        // The model child is attached before the Walker is created. Its x scale of 0.5 gives the
        // facing test a size to keep while only the sign flips.
        model.Transform.SetParent(go.Transform, false);
        model.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var walker = go.AddComponent<Walker>();
        walker.EnsureCreated();
        walker.Init();
        return (walker, agent, model.Transform);
    }

    /// <summary>
    /// The order is fixed: host first, then the states, so one call counts as one frame in all the
    /// expected frame numbers.
    /// </summary>
    private void Frame(Walker w)
    {
        host.Step();
        w.UpdateStateMachine();
    }

    [Theory]
    [InlineData(0, 1)] // a destination within reach arrives on the first frame without a pending path
    [InlineData(3, 3)] // a pending path holds the arrival until the frame it is found
    public void ArrivalWaitsForThePath(int pendingFrames, int arrivalFrame)
    {
        var (w, _, _) = Make(pendingFrames);
        w.Transform.Position = new Vector3(1, 1, 0);
        w.ChangeState(CharacterState.EmployeeToTargetLocation, StateArgs.At(new Vector3(1.04f, 1, 0)));
        var frame = 0;
        // The limit of 10 frames turns an arrival that never comes into a failed assert instead of
        // an endless loop.
        while (w.Arrivals == 0 && frame < 10)
        {
            Frame(w);
            frame++;
        }
        Assert.Equal((1, arrivalFrame), (w.Arrivals, frame));
        Frame(w);
        Assert.Equal(1, w.Arrivals); // arrived once: no further work
    }

    /// <summary>
    /// The dead band is 0.01 to either side. A shift of 0.011 gives direction 2 and mirrors the
    /// model to -0.5, exactly 0.01 leaves direction 0, and -0.011 gives direction 1 with the scale
    /// still positive.
    /// </summary>
    [Theory]
    [InlineData(0.011f, 2, -0.5f)]
    [InlineData(0.01f, 0, 0.5f)]
    [InlineData(-0.011f, 1, 0.5f)]
    public void FacingTurnsOnlyBeyondTheDeadBand(float dx, int dir, float scaleX)
    {
        var (w, _, model) = Make(speed: 0f);
        w.ChangeState(CharacterState.EmployeeToTargetLocation, StateArgs.At(new Vector3(5, 0, 0)));
        // the facing is sampled every 0.2 s: two frames
        w.Transform.Position = new Vector3(dx, 0, 0);
        Frame(w);
        Frame(w);
        Assert.Equal(dir, w.GetDir());
        Assert.Equal(scaleX, model.LocalScale.X, 4);
    }

    /// <summary>
    /// With 0.1 s frames, 0.35 s is first reached on frame 4 (0.4 s), and 3 s cut to 0.2 s ends on
    /// frame 2. A negative time behaves like zero.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 1)] // 0 s: a full bar and done on the first frame
    [InlineData(-2f, -1f, 1)]
    [InlineData(3f, 0.2f, 2)] // shortened after entering: done at the shortened time
    [InlineData(0.35f, -1f, 4)]
    public void ProgressFinishesAtItsTotalWithoutANaNBar(float seconds, float shortenTo, int finishFrame)
    {
        var (w, _, _) = Make();
        w.WorkState!.ShortenTo = shortenTo;
        w.ChangeState(CharacterState.EmployeeCollect, StateArgs.For(seconds));
        var tip = w.WorkState.Tip;
        Assert.NotNull(tip);
        var frame = 0;
        while (w.Finishes == 0 && frame < 50)
        {
            Frame(w);
            frame++;
            // Checked on every frame because a total of 0 would give NaN if the bar simply divided
            // elapsed by total.
            Assert.False(float.IsNaN(tip.Progress));
        }
        Assert.Equal(finishFrame, frame);
        Assert.True(tip.isRemove); // the bar leaves with the state
    }

    [Fact]
    public void AFreedCharacterHasNoStateAndKeepsItsStates()
    {
        var (w, _, _) = Make();
        w.ChangeState(CharacterState.EmployeeToTargetLocation, StateArgs.At(new Vector3(3, 0, 0)));
        w.Free();
        Assert.Equal(CharacterState.None, w.GetCurrentCharacterState());
        Assert.True(w.GetIsRemove());
        w.Init();
        // No state is added again after Free, so this change works only if the machine kept its
        // registrations.
        w.ChangeState(CharacterState.EmployeeCollect, StateArgs.For(1));
        Assert.Equal(CharacterState.EmployeeCollect, w.GetCurrentCharacterState());
    }
}
