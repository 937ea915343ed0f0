// Prints a single line and ends, using nothing but the console.
Console.WriteLine("hello");
