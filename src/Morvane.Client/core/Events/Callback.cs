/*
 * Gives Messenger its listener signatures, from no argument up to three.
 */
namespace Morvane.Core;

public delegate void Callback();

public delegate void Callback<in T>(T arg1);

public delegate void Callback<in T, in T2>(T arg1, T2 arg2);

public delegate void Callback<in T, in T2, in T3>(T arg1, T2 arg2, T3 arg3);
