// Prints one fixed greeting to standard output, then the program ends.
Console.WriteLine("Hello, World!");
