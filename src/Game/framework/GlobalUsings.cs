// Resumable routines are written the same way across the game: the engine's wait instructions (WaitForSeconds,
// WaitUntil, WaitForEndOfFrame ...) are in scope in every game file, as the framework offered them before the
// engine had its own.
global using Garrow.Engine.Tasks;
