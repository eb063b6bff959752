/*
 * Drives StatusMachine with small recording states and checks the order of enter, update and exit
 * calls, and the current and previous state left behind. Each row of Scripts is a list of steps
 * that the theory plays on a fresh machine, while every Probe writes to one shared log that is
 * then compared as a single string. Two further tests pin numeric values of CharacterState and
 * measure that changing state allocates no memory.
 */
using IdleGarrow.Shop;

namespace Garrow.Game.Tests.Shop.Floor;

public class StatusMachineTests
{
    private sealed class Owner;

    // a state that writes what happens to it into a shared log and may change state from its enter
    private sealed class Probe(CharacterState type, List<string> log, StatusMachine<Owner>? machine = null, CharacterState onEnterGoTo = CharacterState.None)
        : StatusBase<Owner>(type)
    {
        /// <summary>
        /// Logs before the nested change, so "enter C" comes ahead of the "exit C" that the change
        /// causes. The machine may be null only when onEnterGoTo is None, as it is not touched
        /// then.
        /// </summary>
        public override void OnEnter(in StateArgs args)
        {
            log.Add("enter " + stateType);
            if (onEnterGoTo != CharacterState.None)
                machine!.ChangeState(onEnterGoTo);
        }

        public override void OnUpdate(in StateArgs args) => log.Add("update " + stateType);

        public override void OnExit(in StateArgs args) => log.Add("exit " + stateType);
    }

    private const CharacterState A = CharacterState.CustomerIdle;
    private const CharacterState B = CharacterState.CustomerToTargetLocation;
    private const CharacterState C = CharacterState.CustomerAutoCollect;

    /// <summary>
    /// In the row "C", entering C at once asks for B, so the log reads enter C, exit C, enter B,
    /// and the machine ends in B with C as previous. In "A B recover" the step back to A is an
    /// ordinary change: B is exited and becomes the previous state. A recover with no previous
    /// state does nothing.
    /// </summary>
    public static TheoryData<string, string, string, string> Scripts => new()
    {
        // script (steps), expected log, expected current, expected previous
        { "A A", "enter A|exit A|enter A", "A", "A" },
        { "A B", "enter A|exit A|enter B", "B", "A" },
        { "C", "enter C|exit C|enter B", "B", "C" },
        { "A unknown", "enter A", "A", "None" },
        { "A clear+", "enter A|exit A", "None", "None" },
        { "recover", "", "None", "None" },
        { "A B recover", "enter A|exit A|enter B|exit B|enter A", "A", "B" },
        { "A clear update", "enter A|exit A", "None", "None" },
        { "A update B", "enter A|update A|exit A|enter B", "B", "A" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void ChangesRunInOrderAndFailBeforeAnyExit(string script, string expectedLog, string current, string previous)
    {
        var log = new List<string>();
        var machine = new StatusMachine<Owner>();
        machine.AddState(new Probe(A, log));
        machine.AddState(new Probe(B, log));
        // The only registered state that changes state from its own enter, so it needs the machine
        // that the plain probes go without.
        machine.AddState(new Probe(C, log, machine, onEnterGoTo: B));
        machine.AddState(new Probe(A, log, machine, onEnterGoTo: C)); // a second registration is ignored
        foreach (var step in script.Split(' '))
        {
            switch (step)
            {
                case "A": machine.ChangeState(A); break;
                case "B": machine.ChangeState(B); break;
                case "C": machine.ChangeState(C); break;
                case "update": machine.Update(); break;
                case "recover": machine.RecoverPreviousState(StateArgs.None); break;
                case "clear": machine.ClearStatus(false); break;
                // After ClearStatus(true) even a registered state can't be entered, while the
                // plain clear is followed by an update that must log nothing.
                case "clear+":
                    machine.ClearStatus(true);
                    Assert.Throws<InvalidOperationException>(() => machine.ChangeState(A));
                    break;
                case "unknown":
                    // This state was never added. The throw has to come before the current state
                    // is exited, so the row expects the log to stop at "enter A" and A to remain
                    // current.
                    Assert.Throws<InvalidOperationException>(() => machine.ChangeState(CharacterState.IdleEnemyDead));
                    break;
            }
        }
        var names = string.Join('|', log).Replace("CustomerIdle", "A").Replace("CustomerToTargetLocation", "B").Replace("CustomerAutoCollect", "C");
        Assert.Equal(expectedLog, names);
        Assert.Equal(current, Short(machine.GetCurrentState()?.stateType ?? CharacterState.None));
        Assert.Equal(previous, Short(machine.PreviousStateType));
    }

    /// <summary>
    /// None has no letter and falls through to its own name, which is why the rows spell it "None".
    /// </summary>
    private static string Short(CharacterState s) => s switch { A => "A", B => "B", C => "C", _ => s.ToString() };

    [Fact]
    public void TheStateValuesAreTheTabledOnes()
    {
        Assert.Equal(32, Enum.GetValues<CharacterState>().Length);
        Assert.Equal((0, 10, 14, 31), ((int)CharacterState.None, (int)CharacterState.CustomerIdle, (int)CharacterState.CustomerAutoCollect, (int)CharacterState.IdleEnemyWaitingCheck));
    }

    [Fact]
    public void AChangeAllocatesNothing()
    {
        var log = new List<string>(64);
        var machine = new StatusMachine<Owner>();
        var quiet = new Quiet(A);
        machine.AddState(quiet);
        machine.AddState(new Quiet(B));
        // Enters the first state before the byte count is read, so that building the machine and
        // its first change stay out of the measurement.
        machine.ChangeState(A, StateArgs.At(default));
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            machine.ChangeState(B, StateArgs.For(1.5f, finishNow: true));
            machine.ChangeState(A, StateArgs.At(new System.Numerics.Vector3(1, 2, 0)));
            machine.Update();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Empty callbacks, because a Probe builds strings for its log and those allocations would hide
    /// what the machine itself allocates.
    /// </summary>
    private sealed class Quiet(CharacterState type) : StatusBase<Owner>(type)
    {
        public override void OnEnter(in StateArgs args) { }

        public override void OnUpdate(in StateArgs args) { }

        public override void OnExit(in StateArgs args) { }
    }
}
