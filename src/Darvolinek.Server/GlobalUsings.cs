// The server has no engine Timer to confuse with the threading one.
global using System.Threading;
