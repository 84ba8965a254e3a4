// Every test project imports the shared test namespace; this keeps it defined while the shared helpers have none.
namespace Morvane.Testing;

internal static class TestingNamespace;
