-- arg as lua fills it, and the chunk's own arguments.
print(#arg, ...)
for i = 1, #arg do print(i, arg[i]) end
print(arg[0]:match("[^/]*$"), select("#", ...))
