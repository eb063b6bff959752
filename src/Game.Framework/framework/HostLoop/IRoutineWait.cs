using Garrow.Engine.Tasks;

namespace Keelwork;

/// <summary>
/// Something a routine can yield to wait on: it resumes in the first frame in which <c>KeepWaiting</c> is false.
/// The engine's own yield instruction under the framework's name, so web requests and handles written against
/// either work in every routine.
/// </summary>
public interface IRoutineWait : IYieldInstruction;
