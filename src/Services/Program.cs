using Garrow.Services;

// the standalone services on the generic host: see StandaloneHost and docs/architecture/services.md ("Operating the
// standalone services") for the settings, the exit codes and the deployment
return await StandaloneHost.RunAsync(args);
