namespace Morvane.Core;

public delegate void Callback();

public delegate void Callback<in T>(T arg1);

public delegate void Callback<in T, in U>(T arg1, U arg2);

public delegate void Callback<in T, in U, in V>(T arg1, U arg2, V arg3);
