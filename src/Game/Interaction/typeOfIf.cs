/*
 * Names three comparisons by fixed numbers: 0 equal, 1 more, 2 less.
 */
using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Game;

public enum typeOfIf { Equals = 0, More = 1, Less = 2 }
